/*
 * Measures the time and allocations of one headless frame over a UI tree that Setup builds once
 * and Frame then disturbs on every call. Frame rescales the shared list of panels and steps the
 * host, while SweepingPointer supplies a new pointer position at each poll. Setup must run first,
 * because Frame uses the host it creates.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tovik.Engine;
using Tovik.Engine.Hosting;
using Tovik.Engine.UI;

namespace Tovik.Benchmarks.UI;

/// <summary>
/// One headless frame with two canvases holding 1,000 images, 100 texts and 100 buttons in all, in panels whose
/// scale changes every frame, with the pointer moving over the buttons: layout and hit testing must
/// allocate nothing after warm-up.
/// </summary>
[MemoryDiagnoser]
public class CanvasLayoutBenchmarks
{
    private HeadlessHost? _host;
    private readonly List<RectTransform> _panels = [];
    private readonly SweepingPointer _pointer = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        for (var c = 0; c < 2; c++)
        {
            var canvas = new SceneObject($"Canvas{c}", rect: true);
            canvas.AddComponent<Canvas>().SortOrder = c;
            // Each canvas gets 10 panels of 50 items, so two canvases give 1,000 images; every
            // tenth item adds a button and a label, 5 per panel and 100 in all.
            for (var p = 0; p < 10; p++)
            {
                var panel = new SceneObject($"Panel{p}", rect: true, parent: canvas.Transform).RectTransform!;
                panel.AnchoredPosition = new Vector2((p * 150f) - 700f, 0f);
                panel.SizeDelta = new Vector2(140f, 1000f);
                _panels.Add(panel);
                for (var i = 0; i < 50; i++)
                {
                    var item = new SceneObject($"Item{i}", rect: true, parent: panel).RectTransform!;
                    item.AnchorMin = item.AnchorMax = new Vector2(0.5f, 1f);
                    item.AnchoredPosition = new Vector2(0f, -20f * i);
                    item.SizeDelta = new Vector2(120f, 18f);
                    item.SceneObject.AddComponent<Image>();
                    if (i % 10 == 0)
                    {
                        item.SceneObject.AddComponent<Button>();
                        var label = new SceneObject("Label", rect: true, parent: item).RectTransform!;
                        label.Stretch();
                        label.SceneObject.AddComponent<Text>().Content = $"Item <color=#ffcc00>{i}</color>";
                    }
                }
            }
        }

        // The pointer is attached before the 120 warm-up frames, so they run with the same input
        // as the measured ones.
        _host.Runtime.Input.Backend = _pointer;
        _host.Step(120);
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // The scale swings between 0.9 and 1.1 and repeats about every 63 frames, so the panels
        // differ from the frame before.
        var scale = 1f + (0.1f * MathF.Sin(_frame * 0.1f));
        foreach (var panel in _panels)
        {
            panel.LocalScale = new Vector3(scale, scale, 1f);
        }

        _host!.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>Moves the pointer across the panels, pressing it every 20th frame, without the scripted input's queue.</summary>
    private sealed class SweepingPointer : IInputBackend
    {
        private int _polls;

        public void Poll(InputFrame frame)
        {
            _polls++;
            // X runs from 260 to 1650 in steps of 10 and wraps after 140 polls.
            frame.PointerPosition = new Vector2(260f + ((_polls % 140) * 10f), 540f);
            // The press lasts two polls out of 20, then is released.
            frame.PointerHeld = _polls % 20 < 2;
        }
    }
}
