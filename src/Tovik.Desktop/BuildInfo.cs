using System.Reflection;

namespace Tovik.Desktop;

/// <summary>The version and the commit the build was made from, as the build wrote them into the assembly ("1.0.0+COMMIT").</summary>
public static class BuildInfo
{
    public static string Line() =>
        Line(typeof(BuildInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>"Pelloria VERSION (commit COMMIT)"; a build made outside a git checkout has no commit to name.</summary>
    public static string Line(string? informationalVersion)
    {
        var text = string.IsNullOrWhiteSpace(informationalVersion) ? "0.0.0" : informationalVersion.Trim();
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        var version = plus < 0 ? text : text[..plus];
        var commit = plus < 0 || plus == text.Length - 1 ? "unknown" : text[(plus + 1)..];
        return $"Pelloria {version} (commit {commit})";
    }
}
