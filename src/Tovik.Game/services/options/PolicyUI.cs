/*
 * Fetches the privacy policy for the options page and scrolls it with the up and down keys. The
 * answer goes back to OptionUI, which shows this page only on success; on an error the earlier
 * text stays.
 */
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The options page's privacy-policy sub-page: fetched from the content endpoint, shown as rich text, scrolled by the remote.</summary>
public sealed class PolicyUI : Component
{
    private const float MostStepPerFrame = 0.05f;
    private string _text = "";

    public OptionUI OptionUI = null!;
    public ScrollRect ScrollRect = null!;
    public Text Text = null!;

    public string PreparedText => _text;

    public void ShowPolicy() => Show(null);

    public void Show(Action? onFailed) =>
        Manager.Instance!.Request.Post<PolicyReturnData>(RequestType.TOVIK_POLICY, answer =>
        {
            if (answer.Error != 0)
            {
                OptionUI.FailOpenPolicy();
                onFailed?.Invoke();
                return;
            }
            _text = Helper.AdjustPrivacyPolicy(answer.content ?? "", TvMode.IsAndroidTv());
            // Position 1 is the top. Place and text are set before SuccessOpenPolicy makes the
            // page visible.
            ScrollRect.VerticalNormalizedPosition = 1;
            LocalizedText.ShowPlain(Text, _text);
            OptionUI.SuccessOpenPolicy();
        });

    public void Close() => SceneObject.SetActive(false);

    protected override void Update()
    {
        var axis = (Input.GetKey(Key.Up) ? 1f : 0f) - (Input.GetKey(Key.Down) ? 1f : 0f);
        if (axis == 0)
        {
            return;
        }
        var now = ScrollRect.VerticalNormalizedPosition;
        var target = Math.Clamp(now + (axis * Time.DeltaTime), 0f, 1f);
        // Holding a key crosses the whole text in about a second, whatever its length. The cap
        // prevents jumps on slow frames: 0.2 seconds moves 0.05, not 0.2.
        ScrollRect.VerticalNormalizedPosition = now + Math.Clamp(target - now, -MostStepPerFrame, MostStepPerFrame);
    }
}
