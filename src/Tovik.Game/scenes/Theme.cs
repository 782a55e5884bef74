using Tovik.Engine;

namespace Tovik;

/// <summary>The look of the game's interface in one place: colours, fonts and button styles every builder takes.</summary>
public static class Theme
{
    /// <summary>Font of titles, numbers and button labels.</summary>
    public const string DisplayFont = "Font_Crewniverse";

    /// <summary>Font of body texts.</summary>
    public const string BodyFont = "Font_Calibri";

    /// <summary>Text on coloured plates and headers.</summary>
    public static readonly Color OnPlate = Color.White;

    /// <summary>The sky behind the field.</summary>
    public static readonly Color Sky = new(0.16f, 0.71f, 0.965f);

    /// <summary>The shadow along the foot of a button's plate.</summary>
    public static readonly Color PlateShade = new(0f, 0f, 0f, 0.18f);

    /// <summary>The dimming layer in front of everything while the game loads or waits.</summary>
    public static readonly Color LoadingDim = new(0.01f, 0.11f, 0.24f, 0.6f);

    /// <summary>The developer panel's corner button.</summary>
    public static readonly Color DeveloperButton = new(0.1f, 0.1f, 0.1f, 0.7f);

    /// <summary>Dark text on light cards.</summary>
    public static readonly Color Ink = new(0.15f, 0.2f, 0.22f);

    /// <summary>Light text on the field and on dark backdrops.</summary>
    public static readonly Color Cream = new(1f, 0.98f, 0.9f);

    /// <summary>The rim of light text that stands on the pale sky (the best score on the menu, the score in a run).</summary>
    public static readonly Color SkyTextRim = new(0.04f, 0.22f, 0.4f, 0.9f);

    /// <summary>Captions on light cards.</summary>
    public static readonly Color Muted = new(0.45f, 0.5f, 0.55f);

    /// <summary>The words under the game's name, in the orange of the clay in the title art.</summary>
    public static readonly Color Tagline = new(0.96f, 0.49f, 0f);

    /// <summary>The score and the loading bar.</summary>
    public static readonly Color Sun = new(1f, 0.79f, 0.16f);

    /// <summary>The flash of a bomb going off, over the whole screen.</summary>
    public static readonly Color ExplosionFlash = new(1f, 0.93f, 0.75f);

    /// <summary>Warnings in a run ("faster").</summary>
    public static readonly Color Alert = new(0.83f, 0.1f, 0.1f);

    /// <summary>Text on popup panels.</summary>
    public static readonly Color PopupText = new(0.97f, 0.98f, 1f);

    /// <summary>Captions on popup panels.</summary>
    public static readonly Color PopupCaption = new(0.68f, 0.82f, 0.95f);

    /// <summary>Popup titles.</summary>
    public static readonly Color PopupTitle = new(1f, 0.86f, 0.35f);

    /// <summary>The faint rule under a popup title.</summary>
    public static readonly Color PopupTitleRule = new(1f, 1f, 1f, 0.18f);

    /// <summary>The shadow under every popup card.</summary>
    public static readonly Color PopupShadow = new(0.01f, 0.08f, 0.17f, 0.45f);

    /// <summary>The outer edge of every popup card.</summary>
    public static readonly Color PopupEdge = new(0.06f, 0.23f, 0.4f);

    /// <summary>The light rim around every popup card.</summary>
    public static readonly Color PopupRim = new(0.56f, 0.83f, 1f);

    /// <summary>The body of every popup card.</summary>
    public static readonly Color PopupBody = new(0.08f, 0.31f, 0.54f);

    /// <summary>The dimming layer behind a popup.</summary>
    public static readonly Color PopupBackdrop = new(0.01f, 0.04f, 0.1f, 0.62f);

    /// <summary>The dimming layer behind the pause panel and the game-over popup.</summary>
    public static readonly Color PanelBackdrop = new(0.05f, 0.1f, 0.15f, 0.6f);

    /// <summary>The pause panel's card.</summary>
    public static readonly Color PauseCard = new(0.16f, 0.71f, 0.96f);

    /// <summary>The game-over popup's card.</summary>
    public static readonly Color PaperCard = new(0.99f, 0.97f, 0.9f);

    /// <summary>The game-over popup's header.</summary>
    public static readonly Color Brick = new(0.9f, 0.3f, 0.2f);

    /// <summary>The track of the loading bar.</summary>
    public static readonly Color Track = new(0f, 0f, 0f, 0.35f);

    /// <summary>The dimming colour of the guided tour's overlay (its alpha is the overlay's to set).</summary>
    public static readonly Color TourDim = new(0.01f, 0.04f, 0.1f);

    /// <summary>The how-to-play pages' lines about the controls.</summary>
    public static readonly Color Controls = new(1f, 0.86f, 0.35f);

    /// <summary>The plain background of the visual test scene.</summary>
    public static readonly Color Neutral = new(0.42f, 0.45f, 0.48f);

    /// <summary>The dimming layer over the field behind the shop, the achievements and the leaderboard.</summary>
    public static readonly Color MenuPanelDim = new(0.02f, 0.12f, 0.22f, 0.72f);

    /// <summary>A shop category tab at rest, and lit.</summary>
    public static readonly Color TabPlate = new(0.16f, 0.55f, 0.85f);

    public static readonly Color TabLit = new(1f, 0.62f, 0f);

    /// <summary>Rows of a list panel (achievement boxes, leaderboard lines), and the player's own line.</summary>
    public static readonly Color ListRow = new(0.99f, 0.97f, 0.9f, 0.95f);

    public static readonly Color OwnRow = new(1f, 0.9f, 0.55f, 0.97f);

    /// <summary>The track and the fill of an achievement's progress bar.</summary>
    public static readonly Color ProgressTrack = new(0.15f, 0.2f, 0.22f, 0.25f);

    public static readonly Color ProgressFill = new(0.26f, 0.63f, 0.28f);

    /// <summary>The main action of a screen (play).</summary>
    /// <summary>The window behind a video advertisement.</summary>
    public static readonly Color AdBackdrop = new(0.02f, 0.02f, 0.04f, 0.96f);

    /// <summary>The card a video advertisement plays on.</summary>
    public static readonly Color AdCard = new(0.12f, 0.16f, 0.24f);

    public static readonly ButtonStyle Primary = new(new Color(1f, 0.44f, 0.26f));

    /// <summary>Going on (resume, retry).</summary>
    public static readonly ButtonStyle Go = new(new Color(0.26f, 0.63f, 0.28f));

    /// <summary>Leaving (to the menu from a run).</summary>
    public static readonly ButtonStyle Leave = new(new Color(0.9f, 0.32f, 0.2f));

    /// <summary>A calm second choice (to the menu after a run).</summary>
    public static readonly ButtonStyle Calm = new(new Color(0.16f, 0.55f, 0.85f));

    /// <summary>A reward offer.</summary>
    public static readonly ButtonStyle Reward = new(new Color(1f, 0.62f, 0f));

    /// <summary>What is already in use (the equipped item, a claimed prize).</summary>
    public static readonly ButtonStyle Worn = new(new Color(0.55f, 0.6f, 0.64f));

    /// <summary>A button with no plate of its own, drawn by its icon.</summary>
    /// <summary>A switch that is off.</summary>
    public static readonly ButtonStyle Switched = new(new Color(0.42f, 0.45f, 0.48f));

    public static readonly ButtonStyle Bare = new(Color.Clear);
}
