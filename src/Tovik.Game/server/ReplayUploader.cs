using System.Globalization;
using System.Security.Cryptography;
using Newtonsoft.Json;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Sends the record of a settled run that may enter the high-score board ("transaction.upload_replay"), so the
/// server can play it through and, once it gives the settled result, put its score on the board. The player never
/// waits for it: it goes with the back indicator and no popup, and a failure costs the run nothing. A record the
/// server could not be reached for is kept in the store (a few, the newest) and sent again after the next login
/// and the next settled run.
/// </summary>
public sealed class ReplayUploader : Component
{
    /// <summary>The storage key of the records not delivered yet.</summary>
    public const string Key = "Replays";

    /// <summary>How many undelivered records are kept; each new best supersedes the ones before it.</summary>
    public const int MostKept = 3;

    private readonly HashSet<long> _sending = [];
    private int _bestSent;
    private List<UploadReplayRequestData>? _unsent;

    /// <summary>Records the server has taken this session to play through (or already had).</summary>
    public int Taken { get; private set; }

    /// <summary>Whether a record is on its way now.</summary>
    public bool IsSending => _sending.Count > 0;

    /// <summary>The records waiting for the server, oldest first.</summary>
    public IReadOnlyList<UploadReplayRequestData> Unsent => _unsent ??= Load();

    /// <summary>
    /// Whether a run of <paramref name="score"/> may enter the board: it beats the player's best on the board as the
    /// games service last told it, or, before it told anything, the best settled before the run. Every player's best
    /// is a row of the board, so beating it is entering it.
    /// </summary>
    public static bool MayEnterBoard(int score, long bestBefore, long? boardBest) =>
        score > 0 && score > Math.Min(bestBefore, boardBest ?? bestBefore);

    /// <summary>The player's score on the high-score board as last heard this session, or none.</summary>
    public static long? BoardBest() => Manager.Instance?.Login.Services?.BoardScore(GPGSIds.leaderboard_highscore);

    /// <summary>The record as it travels (base64 of the record format), or none when it is too large to send.</summary>
    public static string? RecordText(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var bytes = RunRecordFormat.Write(record);
        if (bytes.Length > UploadReplayRequestData.MostRecordBytes)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The run's record takes {0} bytes, more than the {1} that can be sent; the run stays off the board.", bytes.Length, UploadReplayRequestData.MostRecordBytes));
            return null;
        }

        return Convert.ToBase64String(bytes);
    }

    /// <summary>
    /// After a run's settlement (<paramref name="transactionId"/>): sends its record when the run may enter the board
    /// and beats every record sent this session (the board may not have confirmed those yet), then any kept before.
    /// </summary>
    public void Offer(long transactionId, int score, long bestBefore, RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (score > _bestSent && MayEnterBoard(score, bestBefore, BoardBest()) && RecordText(record) is { } text)
        {
            _bestSent = score;
            Send(new UploadReplayRequestData { UserId = DataSelf.Instance!.User!.UserId, TransactionId = transactionId, Record = text }, fresh: true);
        }

        SendUnsent();
    }

    /// <summary>Sends the kept records of the player signed in now; those of another player are dropped, since the server would refuse them.</summary>
    public void SendUnsent()
    {
        var userId = DataSelf.Instance?.User?.UserId;
        if (string.IsNullOrEmpty(userId) || Unsent.Count == 0 || Manager.Instance is not { Request.HasToken: true })
        {
            return;
        }

        if (_unsent!.RemoveAll(u => !string.Equals(u.UserId, userId, StringComparison.OrdinalIgnoreCase)) > 0)
        {
            Save();
        }

        foreach (var upload in _unsent.ToList())
        {
            Send(upload, fresh: false);
        }
    }

    /// <param name="fresh">First sent now; one sent again is already kept, or was pushed out by newer ones and stays out.</param>
    private void Send(UploadReplayRequestData upload, bool fresh)
    {
        if (!_sending.Add(upload.TransactionId))
        {
            return;
        }

        Manager.Instance!.Request.Post<UploadReplayReturnData>(RequestType.TRANSACTION_UPLOAD_REPLAY, upload, answer =>
        {
            _sending.Remove(upload.TransactionId);
            if (answer.Error == 0)
            {
                // "skipped": the board already holds a confirmed run at least as good, so the server kept nothing.
                Log.Info(string.Format(CultureInfo.InvariantCulture, "The record of settlement {0} reached the server ({1}).", upload.TransactionId, answer.State));
                Taken += answer.State == UploadReplayReturnData.Skipped ? 0 : 1;
                Forget(upload.TransactionId);
            }
            else if (IsServerAway(answer.Error))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "The record of settlement {0} did not reach the server (error {1}); it is sent again later.", upload.TransactionId, answer.Error));
                if (fresh)
                {
                    Keep(upload);
                }
            }
            else
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "The server refused the record of settlement {0} (error {1}); it is dropped.", upload.TransactionId, answer.Error));
                Forget(upload.TransactionId);
            }
        }, RequestManager.Loading.Back);
    }

    /// <summary>Codes that say the request did not get through or the server could not act on it now, as opposed to a refusal of the record.</summary>
    private static bool IsServerAway(int error) => error is (int)Error.Type.JSON or (int)Error.Type.NoConnection or (int)Error.Type.DatabaseError
        or (int)Error.Type.AuthError or (int)Error.Type.TokenExpired;

    private void Keep(UploadReplayRequestData upload)
    {
        var unsent = _unsent ??= Load();
        unsent.Add(upload);
        if (unsent.Count > MostKept)
        {
            unsent.RemoveRange(0, unsent.Count - MostKept);
        }

        Save();
    }

    private void Forget(long transactionId)
    {
        if ((_unsent ??= Load()).RemoveAll(u => u.TransactionId == transactionId) > 0)
        {
            Save();
        }
    }

    private void Save()
    {
        if (_unsent!.Count == 0)
        {
            Store.DeleteKey(Key);
        }
        else
        {
            Store.SetString(Key, Encryption.Encrypt(JsonConvert.SerializeObject(_unsent)));
        }

        Manager.Instance!.PlayerPref.SaveStore();
    }

    private static List<UploadReplayRequestData> Load()
    {
        if (!Store.HasKey(Key))
        {
            return [];
        }

        try
        {
            var kept = JsonConvert.DeserializeObject<List<UploadReplayRequestData>>(Encryption.Decrypt(Store.GetString(Key)));
            return kept?.Where(u => !string.IsNullOrEmpty(u.UserId) && !string.IsNullOrEmpty(u.Record)).ToList() ?? [];
        }
        catch (Exception e) when (e is FormatException or CryptographicException or JsonException)
        {
            // Only records that could not be sent are lost: the runs themselves are settled.
            Log.Warning("The records waiting for the server cannot be read (" + e.Message + "); they are dropped.");
            Store.DeleteKey(Key);
            return [];
        }
    }
}
