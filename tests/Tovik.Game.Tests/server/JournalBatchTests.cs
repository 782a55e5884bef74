/*
 * Checks that LoginManager.Batch cuts an offline journal into requests the server accepts. The
 * test builds 84 runs, four of them with the largest record, and then plays the sender: it asks
 * for a batch of what is left, measures the body that batch would make, and moves on by the
 * batch's size. Nothing is sent, as the body's length is computed.
 */
using System.Text;
using Newtonsoft.Json;
using Tovik.Protocol;

namespace Tovik.Tests.Server;

/// <summary>The offline journal goes to the server in batches the server's body limit takes, whatever records its runs carry.</summary>
public class JournalBatchTests
{
    /// <summary>The server refuses bodies over this (64 KiB).</summary>
    private const int BodyLimit = 64 * 1024;

    [Fact]
    public void Runs_with_the_largest_records_are_split_over_requests_that_each_fit_the_servers_body_limit_in_order()
    {
        static OfflineEntry Run(string? record) =>
            new() { Id = Guid.NewGuid().ToString("N"), Kind = OfflineEntry.RunKind, At = 1_766_700_000_000, DurationMs = 180_000, Wave = 12, Score = 45_000, TotalSkeet = 300, WeaponUsed = "Weapon5", CharacterUsed = "Character3", CrosshairUsed = "Crosshair5", Record = record };
        var largest = Convert.ToBase64String(new byte[UploadReplayRequestData.MostRecordBytes]);
        var journal = Enumerable.Range(0, 10).Select(_ => Run(null))
            .Concat(Enumerable.Range(0, 4).Select(_ => Run(largest)))
            .Concat(Enumerable.Range(0, 70).Select(_ => Run(null)))
            .ToList();

        var sent = new List<OfflineEntry>();
        var requests = 0;
        while (sent.Count < journal.Count)
        {
            // An empty batch would keep this loop from ending, hence the lower bound of one entry.
            var batch = LoginManager.Batch(journal[sent.Count..]);
            Assert.InRange(batch.Count, 1, SyncOfflineRequestData.MostEntries);
            var connection = new
            {
                req_type = RequestType.TRANSACTION_SYNC_OFFLINE,
                user_id = new string('u', 64) + "@players.pelloria.local",
                token = new string('t', 400),
                game_id = "pelloria",
                data = new SyncOfflineRequestData { Entries = batch },
            };
            var plain = Encoding.UTF8.GetByteCount(JsonConvert.SerializeObject(connection));
            // The wrapper is measured with an empty data value and the envelope's length added,
            // since the limit applies to the encrypted body and not to the shorter plain JSON.
            Assert.InRange("{\"game_id\":\"pelloria\",\"data\":\"\"}".Length + EnvelopeCipher.EnvelopeLength(plain), 0, BodyLimit);
            sent.AddRange(batch);
            requests++;
        }

        Assert.Equal(journal.Select(e => e.Id), sent.Select(e => e.Id));
        Assert.InRange(requests, 5, 8);
    }
}
