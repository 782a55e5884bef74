using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>The 3-2-1 count after a pause: one big number in the middle of the pause canvas, hidden until it counts.</summary>
public static class ResumeCountdownBuilder
{
    public static ResumeCountdown Build(SceneObject canvas, SceneObject owner)
    {
        var rect = UiBuild.Rect("ResumeCount", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        var countdown = owner.AddComponent<ResumeCountdown>();
        countdown.Label = UiBuild.Plain(rect, 260, Theme.Ink);
        rect.SetActive(false);
        return countdown;
    }
}
