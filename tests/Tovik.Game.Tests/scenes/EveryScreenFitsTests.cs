/*
 * Shows one catalogue screen per case, then resizes the same running screen through the window
 * sizes and gathers the layout faults found at each. The faults come from one reader that walks
 * the draw list of each canvas, cuts every graphic to its clip and compares it with its own box
 * and with the canvas. A second test feeds that reader a scene with known faults, so an empty list
 * from it can be believed. The font measurer must be in place before the screen is shown, because
 * line widths and heights depend on it.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.SceneContent;

/// <summary>
/// Opens every screen that <c>--show</c> names, in each language and control mode, lays it out at the window
/// sizes players use, and reads the layout the window would draw: no text may leave its box, nothing drawn
/// may stand partly off the screen, and the screen may not be one plain colour.
/// </summary>
public sealed class EveryScreenFitsTests : GameTest
{
    /// <summary>
    /// Three 16:9 sizes, one portrait 9:16 and one very wide 3:1, so both a narrow and a low canvas
    /// are tried.
    /// </summary>
    private static readonly Vector2[] _windows = [new(640, 360), new(1280, 720), new(1920, 1080), new(720, 1280), new(2400, 800)];

    // Text measured with the real fonts may still differ from the window's glyph rounding by a hair.
    private const float Slack = 2f;

    /// <summary>
    /// Each name yields four rows, two languages times two control modes. Window sizes are not part
    /// of a row, since one opened screen can be resized through all of them.
    /// </summary>
    public static TheoryData<string, string, bool> Cases()
    {
        var cases = new TheoryData<string, string, bool>();
        foreach (var name in ShowCatalog.Names)
        {
            foreach (var (language, television) in new[] { ("en", false), ("es", false), ("en", true), ("es", true) })
            {
                cases.Add(name, language, television);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_fits_every_window(string name, string language, bool television)
    {
        using var measurer = new FontTextMeasurer(Path.Combine(AssetsDir, "fonts"));
        var canvases = CanvasSystem.Of(Host.Runtime);
        canvases.TextMeasurer = measurer;
        GameBootstrap.Register(new Settings([new(GameLanguage.Setting, language), new(Helper.TelevisionSetting, television ? "true" : "false")]));
        var stage = GameBootstrap.Show(name);
        Assert.True(Host.RunUntil(() => stage.IsShown, 3000), $"'{name}' was never shown");
        Host.StepSeconds(1.5f);

        var faults = new List<string>();
        foreach (var window in _windows)
        {
            canvases.WindowSize = window;
            // Frames must pass between the resize and the reading so that the layout can follow
            // the new size.
            Host.StepSeconds(0.3f);
            faults.AddRange(Faults(canvases).Select(f => $"{window.X}x{window.Y}: {f}"));
        }

        // Faults are gathered over all the windows before asserting, so one failure lists each
        // size that breaks.
        Assert.True(faults.Count == 0, $"'{name}' in {language}{(television ? " on television" : "")}:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void The_check_sees_a_text_too_long_for_its_box_and_an_element_off_screen()
    {
        var canvases = CanvasSystem.Of(Host.Runtime);
        var canvas = SceneParts.Canvas("Probe");
        UiBuild.Plain(UiBuild.Rect("Long", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50)), 40, Color.White).Content = "A LINE FAR TOO LONG";
        // With wrapping off the text stays on one line and overruns the 100 wide box; wrapped, it
        // could break into lines and show up as too tall instead.
        canvas.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Wrap = false;
        UiBuild.Panel(UiBuild.Rect("Out", canvas.Transform, new Vector2(1, 0.5f), Vector2.Zero, new Vector2(100, 100)), Color.Black);
        Host.Step(2);

        var faults = Faults(canvases);

        Assert.Contains(faults, f => f.Contains("Probe/Long", StringComparison.Ordinal) && f.Contains("wider", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Probe/Out", StringComparison.Ordinal) && f.Contains("off screen", StringComparison.Ordinal));
        Assert.DoesNotContain(faults, f => f.Contains("one colour", StringComparison.Ordinal));
    }

    /// <summary>
    /// Returns one line per fault, and an empty list when the layout fits. Positions are compared
    /// in canvas units, so the screen is the canvas size and not the window size.
    /// </summary>
    private static List<string> Faults(CanvasSystem canvases)
    {
        var faults = new List<string>();
        var screen = new Rect(0, 0, canvases.CanvasSize.X, canvases.CanvasSize.Y);
        var colours = new HashSet<Color>();
        var content = false;
        foreach (var canvas in canvases.Canvases)
        {
            foreach (var graphic in canvases.DrawList(canvas))
            {
                // Graphics that are almost transparent or have no area are skipped, so they
                // neither cause a fault nor count as something to see.
                if (graphic.DrawColor.A < 0.02f || graphic.LocalRect.Width <= 0 || graphic.LocalRect.Height <= 0)
                {
                    continue;
                }

                // A picture that keeps its aspect can fill less than its element, so its drawn
                // rectangle is carried into canvas space and judged instead of the whole element.
                var bounds = graphic is Image { PreserveAspect: true } image ? Bounds(image, image.DrawRect) : graphic.CanvasRect;
                if (graphic.ClipRect is { } clip)
                {
                    // Scrolled out of its mask, it is not drawn at all.
                    if (!Overlaps(bounds, clip))
                    {
                        continue;
                    }

                    // Only the visible part is judged from here on: a row reaching from 0 to 900
                    // under a clip that ends at 400 counts as 0 to 400.
                    bounds = Intersect(bounds, clip);
                }

                if (graphic is Text text)
                {
                    // Blank text is dropped before it can count as content, so it cannot hide a
                    // screen of one colour.
                    if (text.Content.Trim().Length == 0)
                    {
                        continue;
                    }

                    content = true;
                    var widest = text.Lines.Count == 0 ? 0 : text.Lines.Max(l => l.Width);
                    // The widest line and the box are both taken in the element's own units. With
                    // a box 100 wide, a line of 102 passes and one of 103 is reported.
                    if (widest > text.LocalRect.Width + Slack)
                    {
                        faults.Add($"'{Shown(text)}' on {PathOf(text.SceneObject)} is wider ({widest:0}) than its box ({text.LocalRect.Width:0})");
                    }

                    if (text.PreferredHeight > text.LocalRect.Height + Slack)
                    {
                        faults.Add($"'{Shown(text)}' on {PathOf(text.SceneObject)} is taller ({text.PreferredHeight:0}, {text.Lines.Count} lines) than its box ({text.LocalRect.Height:0})");
                    }
                }
                else if (graphic is Image { Picture: not null } or RawImage)
                {
                    content = true;
                }
                else
                {
                    colours.Add(graphic.DrawColor);
                }

                // An element passes if it lies within the screen or covers all of it, each with
                // one unit of tolerance. On a 1280x720 canvas a backdrop from -50,-50 to 1330,770
                // covers it and passes, while a button from 1200 to 1300 across does neither and
                // is reported.
                var covers = bounds.XMin <= screen.XMin + 1 && bounds.YMin <= screen.YMin + 1 && bounds.XMax >= screen.XMax - 1 && bounds.YMax >= screen.YMax - 1;
                var inside = bounds.XMin >= screen.XMin - 1 && bounds.YMin >= screen.YMin - 1 && bounds.XMax <= screen.XMax + 1 && bounds.YMax <= screen.YMax + 1;
                if (!covers && !inside)
                {
                    faults.Add($"{PathOf(graphic.SceneObject)} is partly off screen ({bounds.XMin:0},{bounds.YMin:0} to {bounds.XMax:0},{bounds.YMax:0} on {screen.Width:0}x{screen.Height:0})");
                }
            }
        }

        // Text or a picture is enough to pass. Without them at least two different draw colours
        // are needed, so a screen that draws nothing is reported too.
        if (!content && colours.Count <= 1)
        {
            faults.Add("the screen is one colour");
        }

        return faults;
    }

    /// <summary>
    /// Carries two opposite corners into canvas space and sorts them by axis, so a flipped element
    /// still gets a positive width and height.
    /// </summary>
    private static Rect Bounds(UiElement element, Rect local)
    {
        var a = Vector2.Transform(local.Min, element.ToCanvas);
        var b = Vector2.Transform(local.Max, element.ToCanvas);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: 0 to 100 and 100
    /// to 200 count as apart.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    /// <summary>
    /// The size is held at zero or above, since two rectangles that lie apart would otherwise give
    /// a negative one.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return new Rect(min.X, min.Y, MathF.Max(0, max.X - min.X), MathF.Max(0, max.Y - min.Y));
    }

    private static string Shown(Text text) => text.Content.Length > 40 ? text.Content[..40] + "..." : text.Content;

    /// <summary>
    /// Climbs to the root and joins the names on the way back, which gives paths such as
    /// "Probe/Long".
    /// </summary>
    private static string PathOf(SceneObject obj) =>
        obj.Transform.Parent is { } parent ? PathOf(parent.SceneObject) + "/" + obj.Name : obj.Name;
}
