using Newtonsoft.Json;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The player's records for the life of the process: profile, device settings, achievement
/// progress and the server-anchored clock, plus the localization. Records are replaced whole and
/// stored through <see cref="PlayerPrefManager"/> by whoever changes them.
/// </summary>
public class DataSelf : Singleton<DataSelf>
{
    /// <summary>Template key of the localization's root object.</summary>
    public const string LocalizationKey = "LocalizationRoot";

    public UserData User { get; private set; } = null!;

    public DeviceData Device { get; private set; } = null!;

    public AchievementData Achievement { get; private set; } = null!;

    public GameTime Time { get; private set; } = null!;

    public Localization Localization { get; private set; } = null!;

    private static PlayerPrefManager PlayerPref => Manager.Instance?.PlayerPref
        ?? throw new InvalidOperationException("The service root is gone; the player's tables cannot be stored while the game quits.");

    /// <summary>Creates the localization under this object and translates every text on show.</summary>
    public async Task<bool> InitializeAsync()
    {
        Localization.RegisterTemplate(LocalizationKey);
        var addressable = Manager.Instance!.Addressable;
        var root = await addressable.InstantiateAsync(LocalizationKey, Transform);
        Localization = root.GetComponent<Localization>()
            ?? throw new InvalidOperationException($"The template '{LocalizationKey}' carries no {nameof(Tovik.Localization)}.");
        await Localization.LoadTermsAsync(addressable);
        Localization.Use(GameLanguage.Start(GameBootstrap.Settings));
        Localization.RefreshAll();
        return true;
    }

    /// <summary>
    /// Reads the stored tables. Every readable table is kept; one that cannot be read is set aside beside the
    /// store and reads as none (so a lost profile makes a new one), and the player is told once the menu is up.
    /// </summary>
    public void LoadDataFromDevice()
    {
        var pref = PlayerPref;
        pref.NoticeSetAsideStore();
        pref.ReloadJournal();
        var user = pref.LoadTableOrSetAside<UserData>();
        var device = pref.LoadTableOrSetAside<DeviceData>();
        var achievement = pref.LoadTableOrSetAside<AchievementData>();

        // A profile always comes with its device table; should that one be lost alone, the
        // player keeps the profile and gets default settings instead of a crash later on.
        if (user is not null && device is null)
        {
            device = new DeviceData();
            device.SetDefault();
        }

        User = user!;
        Device = device!;
        if (device is not null)
        {
            UseDeviceLanguage();
        }

        Achievement = achievement ?? new AchievementData();

        // A table lost beside a readable profile (set aside here or by the store as it opened) is stored again with
        // new-player values at once; a lost profile is stored with the new player the caller makes.
        if (user is not null && (!Store.HasKey("Device") || achievement is null))
        {
            pref.SaveTable<DeviceData>(false);
            pref.SaveTable<AchievementData>(true);
        }
    }

    /// <summary>
    /// A new player: profile, default settings and an empty achievement record, all stored. Settings and an
    /// achievement record read from the device just before stay (only the profile could not be read).
    /// </summary>
    public void CreateUser(string userId)
    {
        User = new UserData(userId);
        PlayerPref.SaveTable<UserData>(false);
        Log.Debug("CREATE NEW USER. " + JsonConvert.SerializeObject(User));
        if (Device is null)
        {
            var device = new DeviceData();
            device.SetDefault();
            // A new device remembers the language its system speaks, so the game keeps to it later on.
            device.Language = GameLanguage.System;
            Device = device;
        }

        PlayerPref.SaveTable<DeviceData>(true);
        Manager.Instance!.Audio.SyncVolume();
        Achievement ??= new AchievementData();
        PlayerPref.SaveTable<AchievementData>(true);
        UseDeviceLanguage();
    }

    /// <summary>Reports the finished tutorial to the server; the local profile follows once the server agrees.</summary>
    public void FinishTutorial() =>
        Manager.Instance!.Request.Post<UserReturnData>(RequestType.USER_FINISH_TUTORIAL, null, answer =>
        {
            if (answer.Error != 0)
            {
                return;
            }

            User.FinishTutorial();
            PlayerPref.SaveTable<UserData>(true);
        });

    /// <summary>Anchors a new clock on the server time (Unix milliseconds).</summary>
    public void CreateTime(long serverTime) => Time = new GameTime(serverTime);

    /// <summary>Replaces the profile with the server's copy and stores it.</summary>
    public void SetUserDataFromServer(UserReturnData serverData)
    {
        User = serverData.Clone<UserReturnData, UserData>()
            ?? throw new InvalidOperationException("The server's profile could not be copied.");
        PlayerPref.SaveTable<UserData>(true);
    }

    /// <summary>
    /// Replaces the achievement record with the server's list of today's achievements and stores it.
    /// The record carries today's day of the year, so the login's day check does not draw a local
    /// set over the server's on the same day.
    /// </summary>
    public void SetAchievementData(DailyAchievementReturnData returnData)
    {
        var record = new AchievementData();
        record.TodayAchievement.Clear();
        foreach (var entry in returnData.Achievement ?? [])
        {
            var type = entry.AchievementID;
            record.TodayAchievement.Add(type);
            record.AchievementDictionary[type] = Math.Max(0, Math.Min(entry.Progress, entry.Amount));
            if (entry.isClaimed)
            {
                AddOnce(record.ClaimedAchievement, type);
                AddOnce(record.CompletedAchievement, type);
                record.AchievementDictionary[type] = entry.Amount;
            }
            else if (entry.IsCompleted)
            {
                AddOnce(record.CompletedAchievement, type);
                record.AchievementDictionary[type] = entry.Amount;
            }
        }

        if (Time is not null)
        {
            record.CurrentDay = Time.CurrentTime.DayOfYear;
        }

        Achievement = record;
        PlayerPref.SaveTable<AchievementData>(true);
        Log.Debug("Hari Ini : " + JsonConvert.SerializeObject(Achievement.TodayAchievement));
    }

    /// <summary>The device table's language, unless the settings ask for one; a stored language the terms lack changes nothing.</summary>
    private void UseDeviceLanguage()
    {
        if (GameLanguage.Requested(GameBootstrap.Settings) is null)
        {
            Localization.Use(Device.Language);
        }
    }

    private static void AddOnce(List<AchievementType> list, AchievementType type)
    {
        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }
}
