using Tovik.Engine;

namespace Tovik.Desktop;

/// <summary>Reads the record that <c>--replay FILE</c> names before the window opens: a file that is missing, too large or no record stops the start with one line, and is never changed.</summary>
public static class ReplayFile
{
    /// <summary>The record in <paramref name="path"/>; a <see cref="SettingException"/> saying why it cannot be played.</summary>
    public static RunRecord Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (file.Length > RunRecordFormat.MaxRecordBytes)
            {
                throw Refused(path, $"it is {file.Length} bytes, more than a record can be ({RunRecordFormat.MaxRecordBytes})");
            }

            bytes = new byte[file.Length];
            file.ReadExactly(bytes);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw Refused(path, error.Message);
        }

        return RunRecordFormat.TryRead(bytes, out var record, out var why) ? record! : throw Refused(path, why);
    }

    private static SettingException Refused(string path, string why) => new($"The record {path} cannot be played: {why}");
}
