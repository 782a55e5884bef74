using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// A text that names the controls: the computer's (click, keys) or the remote's, chosen when it comes on
/// screen, since the screen is built before it knows whether it runs on a television.
/// </summary>
public sealed class DeviceText : Component
{
    public Text Text = null!;

    /// <summary>The line for the pointer and the keyboard.</summary>
    public string Term = "";

    /// <summary>The line for the remote.</summary>
    public string TelevisionTerm = "";

    protected override void OnEnable() => LocalizedText.Show(Text, TvMode.IsAndroidTv() ? TelevisionTerm : Term);

    /// <summary>Makes <paramref name="text"/> show <paramref name="term"/>, or <paramref name="televisionTerm"/> on a television.</summary>
    public static DeviceText On(Text text, string term, string televisionTerm)
    {
        var device = text.SceneObject.AddComponent<DeviceText>();
        (device.Text, device.Term, device.TelevisionTerm) = (text, term, televisionTerm);
        return device;
    }
}
