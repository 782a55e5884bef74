using System.Collections;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The how-to-play carousel: a popup of pages turned with <see cref="SetIndex"/>, in a phone or a
/// television layout. A new player sees it after loading until they have closed it once; closing it
/// the first time marks the tutorial done on the device and on the server.
/// </summary>
public class TutorialUI : PopupBase
{
    private Action? _callback;
    private int _index;

    /// <summary>One page: its slide animation and its key handler (only the shown page's handler is on).</summary>
    public struct ItemStruct
    {
        public RectRollPlayer RectRoll;
        public JoystickTrigger Trigger;
    }

    /// <summary>The pages, in order.</summary>
    public ItemStruct[] Items = [];

    /// <summary>Parts of the pages shown on phones (pointer play).</summary>
    public SceneObject[] Mobileitems = [];

    /// <summary>The television variants, paired with <see cref="Mobileitems"/> by index.</summary>
    public SceneObject[] AndroidTvItems = [];

    /// <summary>The page indicator.</summary>
    public Carousel Carousel = null!;

    /// <summary>The carousel's close button.</summary>
    public Button TriggerClose = null!;

    /// <summary>Told whether the carousel was opened from the game screen; cleared on close.</summary>
    public bool ingametutorial;

    /// <summary>The carousel is open.</summary>
    public bool show;

    /// <summary>Asked once the carousel has closed, for the offer of the guided tour; none offers nothing.</summary>
    public Action? OfferTour;

    /// <summary>The page shown.</summary>
    public int Index => _index;

    /// <summary>Opens the carousel as the game screen does.</summary>
    public void Show(bool ingame = false)
    {
        ingametutorial = ingame;
        show = true;
        Show((Action?)null);
    }

    /// <summary>Opens the carousel on its first page; <paramref name="callback"/> runs once when it closes.</summary>
    public void Show(Action? callback)
    {
        _callback = callback;
        show = true;
        var television = ScreenBase.GetInstance() is ITelevisionScreen { IsAndroidTv: true };
        for (var i = 0; i < Mobileitems.Length; i++)
        {
            Mobileitems[i].SetActive(!television);
            AndroidTvItems[i].SetActive(television);
        }

        CloseButton = callback == null ? TriggerClose : null;
        foreach (var item in Items)
        {
            item.Trigger.Enabled = false;
        }

        ActivatePopup();
        StartRoutine(FirstPage());
    }

    /// <summary>Shows page <paramref name="index"/>, sliding the old page out and the new one in from the side it lies on.</summary>
    public void SetIndex(int index)
    {
        if (index < 0 || index >= Items.Length)
        {
            return;
        }

        if (index == _index)
        {
            Items[index].RectRoll.SetActive(true);
            Items[index].Trigger.Enabled = true;
        }
        else
        {
            var forward = index > _index;
            Items[_index].RectRoll.PlayExit(toLeft: forward);
            Items[_index].Trigger.Enabled = false;
            Items[index].RectRoll.PlayEnter(fromLeft: !forward);
            Items[index].Trigger.Enabled = true;
            _index = index;
        }

        Carousel.SetCarousel(index);
    }

    /// <summary>The next page, or closing on the last one.</summary>
    public void NextOrClose()
    {
        if (_index + 1 < Items.Length)
        {
            SetIndex(_index + 1);
        }
        else
        {
            Close();
        }
    }

    public void Previous() => SetIndex(_index - 1);

    /// <summary>Closes the carousel; the first close marks the tutorial done, stores it and tells the server.</summary>
    public void Close()
    {
        if (!show)
        {
            return;
        }

        show = false;
        (ScreenBase.GetInstance() as GameScreen)?.ShowTutorial(false);

        var user = DataSelf.Instance?.User;
        if (user != null && !user.HasDoneTutorial)
        {
            user.FinishTutorial();
            // A flag set before the server knows the player reaches it with the journal at the next login.
            if (OfflineJournal.ServerMayMissFlag)
            {
                Manager.Instance!.PlayerPref.Journal.Record(OfflineEntry.Flag(OfflineEntry.TutorialKind, OfflineJournal.Now()));
            }

            Manager.Instance!.PlayerPref.SaveTable<UserData>();
            // Fire and forget: the flag is already done and stored on the device.
            Manager.Instance.Request.Post<UserReturnData>(RequestType.USER_SET_PROFILE, new UserRequestSetting().SetDoneTutorial().Build(), null);
        }

        ingametutorial = false;
        foreach (var item in Items)
        {
            item.Trigger.Enabled = false;
        }

        Util.ExecuteCallback(ref _callback);
        DeactivatePopup();
        OfferTour?.Invoke();
    }

    /// <summary>Back closes the carousel only for a player who has closed it before; a new player leaves by its button.</summary>
    protected override void Update()
    {
        if (show && Input.GetKeyDown(Key.Back) && !AlredyTriggerClose && DataSelf.Instance?.User is { HasDoneTutorial: true })
        {
            Close();
        }
    }

    private IEnumerator FirstPage()
    {
        yield return null;
        _index = 0;
        SetIndex(0);
    }
}
