namespace Tovik;

/// <summary>One thing the visual test scene can open on its own.</summary>
/// <param name="Name">As typed after --show.</param>
/// <param name="About">One line for the help.</param>
/// <param name="Open">Puts the thing up once the game screen has loaded; a neutral background is already behind it unless <paramref name="OnMenu"/>.</param>
/// <param name="OnMenu">Shown over the main menu rather than on the neutral background.</param>
public sealed record ShowEntry(string Name, string About, Action<ShowStage> Open, bool OnMenu = false);
