using System.Numerics;
using Tovik.Engine;
using Tovik.Tests.Ui;

namespace Tovik.Tests.Tutorial;

/// <summary>A headless game with the popups, the static data and the tour's presenters registered.</summary>
public abstract class TutorialTest : PopupTest
{
    protected TutorialTest()
    {
        TutorialTemplates.Register();
        Run(DataStatic.Instance!.InitializeAsync());
        Tour = Manager.Tutorial;
    }

    protected TutorialManager Tour { get; }

    /// <summary>Sets the section table and the excluded steps, then starts the tour.</summary>
    protected void Start(int[] sections, params int[] excluded)
    {
        DataStatic.Instance!.InitData.TutorialSectionStep = sections;
        DataStatic.Instance.InitData.TutorialExcludeStepArray = excluded;
        Assert.True(Run(Tour.Initialize()));
    }

    /// <summary>An interface element under a panel of its own, lifted on <paramref name="steps"/>.</summary>
    protected static TutorialHighlight Element(string name, params int[] steps)
    {
        var panel = new SceneObject(name + "Panel", rect: true, parent: SceneParts.Canvas(name + "Canvas").Transform);
        new SceneObject(name + "Before", rect: true, parent: panel.Transform);
        var element = new SceneObject(name, rect: true, parent: panel.Transform);
        element.RectTransform!.AnchoredPosition = new Vector2(120f, -40f);
        new SceneObject(name + "After", rect: true, parent: panel.Transform);
        var highlight = element.AddComponent<TutorialHighlight>();
        highlight.Parent = panel.Transform;
        highlight.Rect = element.RectTransform;
        highlight.Steps = steps;
        return highlight;
    }

    protected static bool AtHome(TutorialHighlight highlight) =>
        !highlight.IsLifted && highlight.Transform.Parent == highlight.Parent && highlight.Transform.SiblingIndex == 1
        && highlight.Rect.AnchoredPosition == new Vector2(120f, -40f);
}
