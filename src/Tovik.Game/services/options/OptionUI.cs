/*
 * Runs the options page: Show resets it to the main content, and the SetActive methods swap that
 * content with one sub-page at a time. The policy page is the exception, since it has to be
 * fetched: SetActivePolicy starts the request and PolicyUI answers through SuccessOpenPolicy or
 * FailOpenPolicy. SetButtonGooglePlay redraws everything that depends on the sign-in, including
 * the remote's links. Volume changes reach the device table and the audio at once but are saved in
 * Close. Name requests are numbered so that late answers are dropped.
 */
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The options page: master volume (kept in the device table when the page closes), the games-service
/// sign-in button with its signed-out and signed-in looks, and the credits, data-settings and privacy
/// sub-pages. Every element is reachable by the remote; the links change with the sign-in state.
/// </summary>
public sealed class OptionUI : GamePanel
{
    /// <summary>
    /// True from the policy request until its answer. Meanwhile Back does nothing and a second
    /// request is refused, so both answer methods must clear it.
    /// </summary>
    private bool _isLoading;

    public PolicyUI PolicyUI = null!;
    public Slider VolumeBar = null!;
    public Image LoginButton = null!;
    public Text LoginText = null!;
    public Text LinkedText = null!;
    public MenuSelector PrivacySelector = null!;
    public MenuSelector DataSetting = null!;
    public MenuSelector LoginSelector = null!;
    public MenuSelector CreditSelector = null!;
    public MenuSelector VolumeSelector = null!;
    public SceneObject MainContent = null!;
    public SceneObject CreditContent = null!;
    public SceneObject PolicyContent = null!;
    public Button BackButton = null!;
    public ConsentSetting ConsentSetting = null!;

    /// <summary>The player's name on the leaderboards, and the button that draws a new one; shown while signed in.</summary>
    public Text NameText = null!;

    public MenuSelector NameSelector = null!;

    /// <summary>The games service the name is read from and changed at; the login's unless a scene gives another.</summary>
    public IGamesServices? Services;

    /// <summary>
    /// Number of the latest name request. An answer carrying an older number is ignored, so a slow
    /// load can't overwrite the result of a later change.
    /// </summary>
    private int _nameRequest;

    /// <summary>The volume change of one frame of a held left or right key.</summary>
    public float VolumeStep = 0.01f;

    /// <summary>The change of one press: a remote's press is a frame or two long, and one frame's step could not be seen.</summary>
    public float VolumePressStep = 0.1f;

    /// <summary>How long a key is held before the volume glides with it.</summary>
    public float VolumeHoldSeconds = 0.3f;

    /// <summary>
    /// Seconds the current key has been down, counted in unscaled time and set to zero by each new
    /// press.
    /// </summary>
    private float _heldFor;

    public override string Key => GamePanelKeys.Options;

    public bool IsLoading => _isLoading;

    private static bool IsSignedIn => Manager.Instance?.Login.IsPlatformLogin ?? false;

    public override void Open() => Show();

    public override void Close()
    {
        Manager.Instance!.PlayerPref.SaveTable<DeviceData>(true);
        View.SetActive(false);
    }

    /// <summary>
    /// Goes up one level: a sub-page returns to the main content, and only from there is the back
    /// button pressed, so key and button take the same path.
    /// </summary>
    public override void Back()
    {
        if (_isLoading)
        {
            return;
        }
        if (MainContent.ActiveSelf)
        {
            BackButton.Press();
        }
        else if (CreditContent.ActiveSelf)
        {
            SetActiveCredit(false);
        }
        else if (PolicyContent.ActiveSelf)
        {
            SetActivePolicy(false);
        }
        else if (ConsentSetting.SceneObject.ActiveSelf)
        {
            SetActiveConsent(false);
        }
    }

    public void Show()
    {
        View.SetActive(true);
        // Set without notifying, since this only displays the stored volume and is no change by
        // the player.
        VolumeBar.SetValueWithoutNotify(DataSelf.Instance!.Device.BGM);
        SetButtonGooglePlay(false);
        var services = DataStatic.Instance!.IsPlayServicesAvailable;
        DataSetting.SceneObject.SetActive(services);
        if (services)
        {
            // Without the services the data button is hidden, so the chain must skip it or the
            // remote could land on an invisible element. RestorePrivacyLinks picks the left
            // neighbour by the same flag.
            UiBuild.Chain(Enum.SelectDirection.Right, CreditSelector, DataSetting, PrivacySelector);
        }
        else
        {
            UiBuild.Chain(Enum.SelectDirection.Right, CreditSelector, PrivacySelector);
        }
        MainContent.SetActive(true);
        CreditContent.SetActive(false);
        PolicyContent.SetActive(false);
        ConsentSetting.Close();
    }

    public void SetActiveCredit(bool isActive)
    {
        MainContent.SetActive(!isActive);
        CreditContent.SetActive(isActive);
    }

    public void SetActiveConsent(bool isActive)
    {
        MainContent.SetActive(!isActive);
        if (isActive)
        {
            ConsentSetting.Show();
        }
        else
        {
            ConsentSetting.Close();
        }
    }

    public void SetActivePolicy(bool isActive)
    {
        if (!isActive)
        {
            MainContent.SetActive(true);
            PolicyContent.SetActive(false);
            return;
        }
        if (_isLoading)
        {
            return;
        }
        // The main content stays visible while the policy loads, so the links up and left are cut
        // to hold the selection on this button. RestorePrivacyLinks puts them back on either
        // answer.
        PrivacySelector.SetLink(Enum.SelectDirection.Up, null);
        PrivacySelector.SetLink(Enum.SelectDirection.Left, null);
        _isLoading = true;
        // No failure callback is needed, because PolicyUI calls FailOpenPolicy itself.
        PolicyUI.Show(null);
    }

    public void SuccessOpenPolicy()
    {
        _isLoading = false;
        MainContent.SetActive(false);
        PolicyContent.SetActive(true);
        RestorePrivacyLinks();
    }

    public void FailOpenPolicy()
    {
        _isLoading = false;
        RestorePrivacyLinks();
    }

    public void CheckLogin() => Manager.Instance!.Login.DoLoginSequence(SetCheckGooglePlay);

    public void SetVolume() => SyncVolume(VolumeBar.Value);

    public void SetVolumeSliderRemote(float volume) => VolumeBar.Value += volume;

    protected override void Update()
    {
        // The keys change the volume only while its row is selected on the visible main content
        // and no popup is open, as they also move the selection elsewhere.
        if (!MainContent.ActiveInHierarchy || !VolumeSelector.IsSelectActive || PopupBase.PopupStack.Count > 0)
        {
            return;
        }
        // Both keys together cancel out to 0. The full name is needed because Key alone means this
        // panel's own property.
        var direction = (Input.GetKey(Tovik.Engine.Key.Right) ? 1f : 0f) - (Input.GetKey(Tovik.Engine.Key.Left) ? 1f : 0f);
        if (Input.GetKeyDown(Tovik.Engine.Key.Left) || Input.GetKeyDown(Tovik.Engine.Key.Right))
        {
            _heldFor = 0f;
            // The press itself moves a full step, say from 0.5 to 0.6. Held on, the key does
            // nothing more until 0.3 seconds have passed, then adds 0.01 per frame, so the glide
            // depends on the frame rate.
            SetVolumeSliderRemote(direction * VolumePressStep);
        }
        else if (direction != 0f)
        {
            _heldFor += Time.UnscaledDeltaTime;
            if (_heldFor >= VolumeHoldSeconds)
            {
                SetVolumeSliderRemote(direction * VolumeStep);
            }
        }
    }

    /// <summary>Draws a new name of two words and a number and asks the games service for it; a name somebody holds is drawn again.</summary>
    public void NewName() => AskName(3);

    private IGamesServices NameServices => Services ?? Manager.Instance!.Login.Services;

    private void ShowName()
    {
        // The number is taken before the call, so it is right even if the answer comes at once.
        var request = ++_nameRequest;
        LocalizedText.Show(NameText, "Options/NameLoading");
        NameServices.LoadName(name =>
        {
            if (request == _nameRequest)
            {
                ShowNameAnswer(name);
            }
        });
    }

    /// <summary>
    /// Asks for one random name and calls itself with one try fewer when it is taken. Starting from
    /// 3, at most three names are tried.
    /// </summary>
    private void AskName(int triesLeft)
    {
        // Any language but Spanish gets English words.
        var language = DataSelf.Instance!.Device.Language == SystemLanguage.Spanish ? "es" : "en";
        var wanted = PlayerNames.Make(n => CosmeticRandom.Source.Range(0, n), language);
        var request = ++_nameRequest;
        NameServices.ChangeName(wanted, (name, taken) =>
        {
            if (request != _nameRequest)
            {
                return;
            }

            // Only a taken name is worth another draw; any other failure goes straight to the
            // message below.
            if (name is null && taken && triesLeft > 1)
            {
                AskName(triesLeft - 1);
                return;
            }

            if (name is null)
            {
                Manager.Instance!.Popup.Info.SetTermText("NameNotChanged").Show();
                // Reads the name again, so the label shows what the service holds after the failed
                // change.
                ShowName();
                return;
            }

            ShowNameAnswer(name);
        });
    }

    private void ShowNameAnswer(string? name)
    {
        if (name is null)
        {
            LocalizedText.Show(NameText, "Options/NameUnavailable");
        }
        else
        {
            LocalizedText.Show(NameText, "Options/NameOnBoard", name);
        }
    }

    private void SetCheckGooglePlay() => SetButtonGooglePlay(true);

    /// <summary>
    /// Switches the page between its signed-out and signed-in looks. The name row takes the login
    /// button's place between the volume and the bottom row, so the links are set anew each time.
    /// isStrict is true only after a login attempt made from this page.
    /// </summary>
    private void SetButtonGooglePlay(bool isStrict)
    {
        var signedIn = IsSignedIn;
        LoginButton.Color = signedIn ? Theme.Neutral : Theme.Go.Plate;
        LoginText.SceneObject.SetActive(!signedIn);
        LinkedText.SceneObject.SetActive(signedIn);
        LoginButton.GetComponent<Button>()!.Interactable = !signedIn;
        NameSelector.SceneObject.SetActive(signedIn);
        NameText.SceneObject.SetActive(signedIn);
        if (signedIn)
        {
            ShowName();
        }

        var above = signedIn ? NameSelector : LoginSelector;
        foreach (var selector in (MenuSelector[])[PrivacySelector, DataSetting, CreditSelector])
        {
            selector.SetLink(Enum.SelectDirection.Up, above);
        }
        VolumeSelector.SetLink(Enum.SelectDirection.Down, signedIn ? NameSelector : LoginSelector);
        NameSelector.SetLink(Enum.SelectDirection.Up, VolumeSelector);
        NameSelector.SetLink(Enum.SelectDirection.Down, CreditSelector);
        LoginSelector.SetLink(Enum.SelectDirection.Up, VolumeSelector);
        LoginSelector.SetLink(Enum.SelectDirection.Down, CreditSelector);
        if (signedIn && isStrict)
        {
            // The login button has just become unusable, so the selection moves to the volume.
            // When the page merely opens, or the login failed, it stays where it is.
            VolumeSelector.SetSelect(true);
            LoginSelector.SetSelect(false);
        }
    }

    private void RestorePrivacyLinks()
    {
        PrivacySelector.SetLink(Enum.SelectDirection.Up, IsSignedIn ? NameSelector : LoginSelector);
        PrivacySelector.SetLink(Enum.SelectDirection.Left, DataStatic.Instance!.IsPlayServicesAvailable ? DataSetting : CreditSelector);
    }

    private static void SyncVolume(float value)
    {
        // Written first, because the audio call is given no value of its own.
        DataSelf.Instance!.Device.BGM = value;
        Manager.Instance!.Audio.SyncVolume();
    }
}
