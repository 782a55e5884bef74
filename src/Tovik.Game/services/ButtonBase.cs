using Tovik.Engine;

namespace Tovik;

/// <summary>Gives an interface button its click and close sounds.</summary>
public sealed class ButtonBase : Component
{
    public void PlayButtonClick() => Manager.Instance!.Audio.PlayOneShot(Enum.Sound.ClickButton);

    public void PlayButtonClose() => Manager.Instance!.Audio.PlayOneShot(Enum.Sound.CloseButton);
}
