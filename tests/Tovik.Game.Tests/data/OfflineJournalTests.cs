/*
 * Checks that changes settled on the device reach the disk encrypted and can be read back. The
 * tests drive a headless game through Host and Screen, then open the store file again with a fresh
 * KeyValueStore, so they judge what was committed and not what is held in memory. Read decrypts
 * the journal entry and turns it into a list for the assertions. Anything a start should find in
 * the store must be written before Boot.
 */
using Newtonsoft.Json;
using Tovik.Engine;
using Tovik.Tests.Gameplay;

namespace Tovik.Tests.Data;

/// <summary>The journal of changes settled on the device, as it lies on the disk.</summary>
public class OfflineJournalTests : RunTest
{
    private string StorePath => Path.Combine(Host.DataDir, "store.json");

    private static List<OfflineEntry> Read(KeyValueStore store) =>
        JsonConvert.DeserializeObject<List<OfflineEntry>>(Encryption.Decrypt(store.GetString(OfflineJournal.Key)))!;

    [Fact]
    public void A_run_settled_on_the_device_is_on_disk_encrypted_with_its_figures_and_length_in_the_save_of_its_profile()
    {
        Boot();
        Screen.StartGame();
        Assert.True(Host.RunUntil(() => Screen.IsInRun && !Screen.IsStartingRun, 600, Frame));
        Host.Step(300, Frame);
        Screen.StopWave();

        // The arguments come back in the journal entry as wave 1, score 120, one skeet and no
        // bombs.
        Screen.PopupGameOver.Show(1, 120, 1, 0);

        var file = File.ReadAllText(StorePath);
        // A plain-text property name in the raw file would mean the journal was stored
        // unencrypted.
        Assert.DoesNotContain("\"run\"", file, StringComparison.Ordinal);
        var store = KeyValueStore.Open(StorePath);
        var run = Assert.Single(Read(store), e => e.Kind == OfflineEntry.RunKind);
        Assert.Equal((OfflineEntry.RunKind, 1, 120, 1, 0, "Weapon1"), (run.Kind, run.Wave, run.Score, run.TotalSkeet, run.TotalBomb, run.WeaponUsed));
        // At 60 frames a second the 300 steps above come to 5,000 ms, so the range allows 100 ms
        // less and 2,000 ms more.
        Assert.InRange(run.DurationMs!.Value, 4_900, 7_000);
        Assert.InRange(run.At, OfflineJournal.Now() - 1000, OfflineJournal.Now());
        var user = JsonConvert.DeserializeObject<UserData>(Encryption.Decrypt(store.GetString("User")))!;
        Assert.Equal(RunCoins.Of(120), user.TovikCoin);
    }

    [Fact]
    public void A_run_that_beats_the_best_is_journalled_with_its_record_and_only_the_newest_few_records_are_kept()
    {
        Boot();
        // The starting best decides which runs set a record: 200 beats 150, 100 does not beat 200,
        // and 300, 400 and 500 each raise it again.
        DataSelf.Instance!.User.HighScore = 150;
        var journal = Manager.Instance!.PlayerPref.Journal;
        int[] scores = [200, 100, 300, 400, 500];
        foreach (var score in scores)
        {
            Screen.StartGame();
            Assert.True(Host.RunUntil(() => Screen.IsInRun && !Screen.IsStartingRun, 600, Frame));
            Host.Step(60, Frame);
            Screen.ScoreCountSetting.AddPoint(score);
            Screen.StopWave();
            Screen.GameOver();
            var entry = journal.Entries[^1];
            Assert.Equal(score, entry.Score);
            // The first record has to be checked inside the loop, because later records push it
            // out of the journal and the recorder's LastRecord moves on with the next run.
            if (score == 200)
            {
                Assert.True(RunRecordFormat.TryRead(Convert.FromBase64String(entry.Record!), out var read, out _));
                Assert.Equal((Screen.Recorder!.LastRecord!.Seed, Screen.Recorder.LastRecord.FrameCount), (read!.Seed, read.FrameCount));
            }

            Screen.PopupGameOver.Close();
            Screen.GotoMainMenu();
        }

        // 100 beat no best; of the four that did, the oldest gave up its record.
        var runs = Read(KeyValueStore.Open(StorePath)).Where(e => e.Kind == OfflineEntry.RunKind).ToList();
        Assert.Equal(scores, runs.Select(e => e.Score!.Value));
        Assert.Equal([false, false, true, true, true], runs.Select(e => e.Record is not null));
    }

    [Fact]
    public void A_journal_that_cannot_be_read_is_set_aside_the_player_is_told_and_the_next_change_starts_a_new_one()
    {
        var store = KeyValueStore.Open(StorePath);
        // The value is properly encrypted but holds JSON that is cut off, so decryption succeeds
        // and the failure comes from parsing.
        store.SetString(OfflineJournal.Key, Encryption.Encrypt("[{\"Id\":"));
        store.Commit();

        Boot();
        // Only what this start drew for a player without an account is in it.
        Assert.Equal([OfflineEntry.DayKind], Manager.Instance!.PlayerPref.Journal.Entries.Select(e => e.Kind));
        Assert.True(Host.RunUntil(() => PopupBase.PopupStack.Count > 0, 300, Frame), "Nobody was told.");
        Assert.Equal(DataSelf.Instance!.Localization.Translate("Popup/" + PlayerPrefManager.RecoveredNotice), Assert.IsType<PopupInfo>(PopupBase.PopupStack.Peek()).InfoText!.Content);
        Assert.True(File.Exists($"{StorePath}.{OfflineJournal.Key}.unreadable-1"));

        // The new entry is looked for on disk after a save of the user table, so that save has to
        // carry the journal with it.
        Manager.Instance.PlayerPref.Journal.Record(OfflineEntry.Flag(OfflineEntry.RateKind, OfflineJournal.Now()));
        Manager.Instance.PlayerPref.SaveTable<UserData>(true);
        Assert.Equal([OfflineEntry.DayKind, OfflineEntry.RateKind], Read(KeyValueStore.Open(StorePath)).Select(e => e.Kind));
    }
}
