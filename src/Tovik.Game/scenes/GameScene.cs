using Tovik.Engine;

namespace Tovik;

/// <summary>The game scene: the main menu and the shooting range with everything a run needs.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build()
    {
        using var scope = BuildScope.Begin();
        new SceneObject(nameof(IapApplicationQuitTempFix)).AddComponent<IapApplicationQuitTempFix>();
        var screen = GameSceneBuilder.Build();
        if (AutoplaySettings.Read() is { } autoplay)
        {
            GameSceneBuilder.AddAutoplay(screen, autoplay.ReactionSeconds, autoplay.MissChance);
        }
    }
}
