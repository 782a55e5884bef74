using System.Collections;
using System.Globalization;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The popup that closes every run: settles it (with the server when signed in, on the device
/// otherwise), counts up score, high score and coins, offers the doubled reward for a few seconds
/// when that is possible, moves the score achievements and the prompt counters, and stores the records.
/// </summary>
public class PopupGameOver : PopupBase
{
    private readonly Data _data = new();
    private RoutineHandle _doubleRewards;
    private long _transactionId;
    private bool _isDoubleRewards;
    private int _countSkeet;
    private int _countBomb;
    private int _lastWave;
    private bool _checkError;
    private bool _isGetTovik;
    private int _shownScore;
    private long _bestBefore;
    private RunRecord? _record;

    public Text DoubleRewardsText = null!;
    public SceneObject GameOverObject = null!;
    public SceneObject DoubleRewardsObject = null!;
    public SlidingNumber ScoreText = null!;
    public SlidingNumber HighScoreText = null!;
    public SlidingNumber TovikCoinText = null!;

    /// <summary>The wave the run reached.</summary>
    public SlidingNumber? WaveText;

    /// <summary>"NEW BEST!", shown when the run beat the high score.</summary>
    public SceneObject? NewBestObject;
    public SceneObject? BombObject;

    /// <summary>The result panel's retry button, for the automatic player.</summary>
    public Button? RetryButton;

    /// <summary>Whether the player is signed in to the games service; the login layer provides it.</summary>
    public Func<bool> IsPlatformLogin = () => false;

    /// <summary>Posts the signed-in settlement and later calls <see cref="OnCalculateResult"/>; the request layer provides it.</summary>
    public Action<PopupGameOver, CalculateRequestData>? PostCalculateGame;

    /// <summary>Sends a settled run's record (settlement, score, best before the run, record) when it may enter the board; the upload layer provides it.</summary>
    public Action<long, int, long, RunRecord>? UploadRecord;

    /// <summary>The record of the run the next <see cref="Show"/> settles, given by the game screen; taken by that call.</summary>
    public RunRecord? RunRecord;

    /// <summary>Posts the signed-in doubling and later calls <see cref="OnDoubleCoinResult"/>.</summary>
    public Action<PopupGameOver, TransactionRequestData>? PostDoubleCoin;

    /// <summary>Shows a rewarded video: the reward action runs once when watched to the end, the close action always after.</summary>
    public Action<Action, Action>? ShowRewardedVideo;

    /// <summary>Shows an interstitial video and runs the close action afterwards.</summary>
    public Action<Action>? ShowInterstitial;

    /// <summary>Shows the cross-promotion popup.</summary>
    public Action? ShowAdsPromotion;

    /// <summary>Shows the information popup for a term key.</summary>
    public Action<string>? ShowInfo;

    public IPlayGamesReports? Reports;

    /// <summary>The settlement of the current run.</summary>
    public Data Settlement => _data;

    public bool IsOffering => _doubleRewards.IsRunning;

    public bool CheckError => _checkError;

    public bool IsGetTovik => _isGetTovik;

    public bool IsDoubleRewards => _isDoubleRewards;

    public void Show(int wave, int score, int totalSkeet, int totalBomb)
    {
        _checkError = false;
        _isGetTovik = false;
        _isDoubleRewards = false;
        _countBomb = totalBomb;
        _lastWave = wave;
        _countSkeet = totalSkeet;
        _data.Score = score;
        _shownScore = score;
        _record = RunRecord;
        RunRecord = null;
        var user = DataSelf.Instance!.User!;
        _bestBefore = user.HighScore;
        _data.IsHighscore = false;
        Log.Debug("Score = " + score.ToString(CultureInfo.InvariantCulture)
            + "  Skeet = " + totalSkeet.ToString(CultureInfo.InvariantCulture)
            + "  Bomb = " + totalBomb.ToString(CultureInfo.InvariantCulture));
        if (IsPlatformLogin() && PostCalculateGame is { } post)
        {
            post(this, new CalculateRequestData(_lastWave, _data.Score, _countBomb, _countSkeet, user.CurrentWeapon, user.CurrentCharacter, user.CurrentCrosshair)
            {
                UserId = user.UserId,
            });
            return;
        }
        var result = RunSettlement.Settle(new PlayerBalance(user.TovikCoin, user.HighScore, user.TotalSkeet, user.TotalBomb), score, _countSkeet, _countBomb);
        if (result.IsRefused)
        {
            // A run the server would refuse pays nothing here either.
            _data.Score = 0;
            _data.Coin = 0;
        }
        else
        {
            _data.Coin = result.Coins;
            _data.IsHighscore = result.IsHighscore;
            (user.TovikCoin, user.HighScore, user.TotalSkeet, user.TotalBomb) =
                ((int)result.After.Coins, result.After.HighScore, result.After.TotalSkeet, result.After.TotalBomb);
            var run = new CalculateRequestData(_lastWave, score, _countBomb, _countSkeet, user.CurrentWeapon, user.CurrentCharacter, user.CurrentCrosshair);
            var lasted = (ScreenBase.GetInstance() as GameScreen)?.WaveSettings.RunSeconds ?? 0;
            var entry = OfflineEntry.Run(run, OfflineJournal.Now(), (long)(lasted * 1000));
            if (_record is { } record && ReplayUploader.MayEnterBoard(score, _bestBefore, ReplayUploader.BoardBest()))
            {
                // The sync hands the record to the server with the run, so the run can enter the board then.
                entry.Record = ReplayUploader.RecordText(record);
            }

            Manager.Instance!.PlayerPref.Journal.Record(entry);
        }
        Present();
    }

    /// <summary>The server's verdict on the signed-in settlement.</summary>
    public void OnCalculateResult(CalculateReturnData result)
    {
        var user = DataSelf.Instance!.User!;
        if (result.Error != 0)
        {
            _checkError = true;
            if (result.Error == (int)Error.Type.CheatDetected)
            {
                ShowInfo?.Invoke("Game/CheatDetected");
                _data.Score = 0;
                _data.Coin = 0;
                _data.IsHighscore = false;
            }
            else
            {
                ShowInfo?.Invoke("NoConnection");
                _data.Coin = 0;
            }
        }
        else
        {
            _transactionId = result.TransactionId;
            _data.IsHighscore = _data.Score > _bestBefore;
            _data.Coin = result.TovikCoin;
            user.TovikCoin = result.UserTovikCoin;
            user.HighScore = result.UserHighScore;
            user.TotalBomb = result.UserTotalBomb;
            user.TotalSkeet = result.UserTotalSkeet;
            if (_record is { } record)
            {
                UploadRecord?.Invoke(_transactionId, _data.Score, _bestBefore, record);
            }
        }
        Present();
    }

    public void DoubleCoin()
    {
        if (_doubleRewards.IsRunning)
        {
            _doubleRewards.Stop();
        }
        _doubleRewards = default;
        if (ShowRewardedVideo is { } show)
        {
            show(Reward, ShowGameOver);
        }
        else
        {
            ShowGameOver();
        }
    }

    /// <summary>The server's answer to the signed-in doubling.</summary>
    public void OnDoubleCoinResult(TransactionReturnData result)
    {
        if (result.Error != 0)
        {
            return;
        }
        _data.Coin = result.AddedCoin;
        DataSelf.Instance!.User!.TovikCoin = result.UserTovikCoin;
        AfterDoubling();
    }

    public void ShowGameOver()
    {
        var statics = DataStatic.Instance!;
        statics.CheckRateCount--;
        if (statics.IsPlayServicesAvailable)
        {
            statics.InterstitialAdsCount--;
            if (statics.InterstitialAdsCount <= 0)
            {
                void Closed()
                {
                    statics.InterstitialAdsCount = Const.INTERSTITIAL_ADS_COUNT;
                    CheckAdsPromotion();
                }

                if (ShowInterstitial is { } show)
                {
                    show(Closed);
                }
                else
                {
                    Closed();
                }
            }
            else
            {
                CheckAdsPromotion();
            }
        }
        DoubleRewardsObject.SetActive(false);
        GameOverObject.SetActive(true);
    }

    /// <summary>The result as it was left, with retry, watch and menu, once the run has been watched; nothing is settled again.</summary>
    public void Reopen()
    {
        DoubleRewardsObject.SetActive(false);
        GameOverObject.SetActive(true);
        ActivatePopup();
    }

    public void Close()
    {
        ScoreText.SetNumber(0);
        TovikCoinText.SetNumber(0);
        NewBestObject?.SetActive(false);
        BombObject?.SetActive(false);
        DeactivatePopup();
    }

    private void Present()
    {
        var user = DataSelf.Instance!.User!;
        Manager.Instance!.Audio.PlayOneShot(Enum.Sound.Score);
        AnalyticsData.Send("RunEnded", "Score", _shownScore);
        CheckAchievement();
        Reports?.ReportScore(user.HighScore, GPGSIds.leaderboard_highscore);
        TovikCoinText.SetNumber(_data.Coin);
        ScoreText.SetNumber(_shownScore);
        // The best and the wave are facts, not a count: sliding would show bests and waves the player never had.
        HighScoreText.ShowAt(user.HighScore);
        WaveText?.ShowAt(_lastWave);
        NewBestObject?.SetActive(_data.IsHighscore);
        Manager.Instance!.PlayerPref.SaveTable<AchievementData>(false);
        Manager.Instance!.PlayerPref.SaveTable<UserData>(true);
        if (_data.Coin == 0 || !IsPlatformLogin())
        {
            _checkError = true;
        }
        _isGetTovik = _data.Coin != 0;
        if (_checkError)
        {
            DoubleRewardsObject.SetActive(false);
            GameOverObject.SetActive(true);
            ShowGameOver();
        }
        else
        {
            DoubleRewardsObject.SetActive(true);
            GameOverObject.SetActive(false);
            _doubleRewards = StartRoutine(startCountDoubleRewards());
        }
        ActivatePopup();
    }

    private void Reward()
    {
        if (IsPlatformLogin() && PostDoubleCoin is { } post)
        {
            post(this, new TransactionRequestData(_transactionId));
            return;
        }
        var user = DataSelf.Instance!.User!;
        var doubled = RunSettlement.Double(user.TovikCoin, _data.Coin);
        user.TovikCoin = (int)doubled.CoinsAfter;
        _data.Coin = doubled.AddedCoin;
        AfterDoubling();
    }

    private void AfterDoubling()
    {
        TovikCoinText.SetNumber(_data.Coin);
        DataStatic.Instance!.InterstitialAdsCount = Const.INTERSTITIAL_ADS_COUNT;
        _isDoubleRewards = true;
        DataSelf.Instance!.Achievement!.Advance(RunSettlement.DoubleAchievements());
        Manager.Instance!.PlayerPref.SaveTable<AchievementData>(false);
        Manager.Instance!.PlayerPref.SaveTable<UserData>(true);
        ShowGameOver();
    }

    private void CheckAdsPromotion()
    {
        if (!_isGetTovik)
        {
            return;
        }
        var statics = DataStatic.Instance!;
        statics.AdsPromotionCount--;
        if (statics.AdsPromotionCount > 0)
        {
            return;
        }
        if (DataSelf.Instance!.Device?.IsShowAdsPromotion == true)
        {
            statics.AdsPromotionCount = Const.ADS_PROMOTION_COUNT;
            ShowAdsPromotion?.Invoke();
        }
    }

    private void CheckAchievement() => DataSelf.Instance!.Achievement!.Advance(RunSettlement.ScoreAchievements(_data.Score));

#pragma warning disable IDE1006 // the countdown keeps the name the rest of the game knows it by
    private IEnumerator startCountDoubleRewards()
#pragma warning restore IDE1006
    {
        // The offer's three seconds start once the score and coins have counted up, so all three can be seen.
        DoubleRewardsText.Content = "";
        yield return Wait.Until(() => !ScoreText.IsSliding && !TovikCoinText.IsSliding);
        var counter = 3;
        while (counter > 0)
        {
            DoubleRewardsText.Content = counter.ToString(CultureInfo.InvariantCulture);
            yield return Wait.Seconds(1);
            counter--;
        }
        _doubleRewards = default;
        ShowGameOver();
    }

    /// <summary>The settlement of one run.</summary>
    public sealed class Data
    {
        public int Score;
        public int Coin;
        public bool IsHighscore;
    }
}
