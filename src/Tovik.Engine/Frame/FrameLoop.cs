namespace Tovik.Engine;

/// <summary>
/// Runs one frame. The order of a frame is written down here and nowhere else:
/// input poll, physics steps (FixedUpdate hooks, then the step systems), Start then Update hooks,
/// routines resumed, posted work (await continuations, asset loads), destroys and scene changes,
/// layout, render (sound every frame, then drawing only when the frame shows something new, see <see cref="FrameRest"/>),
/// end-of-frame waits, and a requested quit.
/// </summary>
public sealed class FrameLoop
{
    private readonly EngineRuntime _runtime;
    private float _accumulator;
    private FrameRest? _rest;

    internal FrameLoop(EngineRuntime runtime) => _runtime = runtime;

    public FramePhase Phase { get; private set; }

    /// <summary>Systems run in each physics step; physics adds its world here.</summary>
    public List<IFixedStepSystem> FixedStepSystems { get; } = [];

    public List<IFrameSystem> LayoutSystems { get; } = [];

    /// <summary>Run at the render point of every frame (sound).</summary>
    public List<IFrameSystem> RenderSystems { get; } = [];

    /// <summary>Run at the render point after the render systems, only in frames that <see cref="Rest"/> draws: the renderer.</summary>
    public List<IFrameSystem> DrawSystems { get; } = [];

    /// <summary>Whether a frame's draw systems run: an unchanged frame is not drawn again.</summary>
    public FrameRest Rest => _rest ??= _runtime.Module<FrameRest>();

    /// <summary>The most physics steps one frame may run; the rest of a long frame's time is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>Drops the physics time not yet stepped, so what follows steps the same however long the engine ran before.</summary>
    public void ResetPhysicsClock() => _accumulator = 0f;

    /// <summary>Runs one frame; <paramref name="draw"/> false leaves out the draw systems (a frame between two shown ones).</summary>
    internal void Run(float deltaTime, double realTimeSinceStartup, bool draw)
    {
        if (Phase != FramePhase.Idle)
        {
            throw new InvalidOperationException($"A frame cannot start inside another frame (at {Phase}).");
        }

        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_runtime.Context);
        try
        {
            var time = _runtime.Time;
            var lifecycle = _runtime.Lifecycle;

            Phase = FramePhase.Input;
            time.BeginFrame(deltaTime, realTimeSinceStartup);
            _runtime.Input.Poll();

            Phase = FramePhase.Physics;
            RunPhysics(time, lifecycle);

            Phase = FramePhase.Update;
            lifecycle.RunStarts();
            lifecycle.RunUpdates();

            Phase = FramePhase.Routines;
            _runtime.Routines.ResumeFrame();

            Phase = FramePhase.Jobs;
            _runtime.Context.Drain();

            Phase = FramePhase.TreeChanges;
            lifecycle.RunDestroys();
            _runtime.Scenes.Advance();
            lifecycle.RunDestroys();

            Phase = FramePhase.Layout;
            RunSystems(LayoutSystems);

            Phase = FramePhase.Render;
            RunSystems(RenderSystems);
            if (!draw)
            {
                Rest.NotDrawn();
            }
            else if (Rest.Decide())
            {
                RunSystems(DrawSystems);
            }

            Phase = FramePhase.EndOfFrame;
            _runtime.Routines.ResumeEndOfFrame();

            Phase = FramePhase.Idle;
            _runtime.Application.QuitIfRequested();
        }
        finally
        {
            Phase = FramePhase.Idle;
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    private void RunPhysics(TimeState time, Lifecycle lifecycle)
    {
        var step = time.FixedDeltaTime;
        _accumulator += time.FrameDeltaTime;
        var steps = 0;
        while (_accumulator + 1e-6f >= step)
        {
            _accumulator -= step;
            if (++steps > MaxFixedStepsPerFrame)
            {
                _accumulator = 0f;
                break;
            }

            time.InFixedStep = true;
            try
            {
                lifecycle.RunFixedUpdates();
                for (var i = 0; i < FixedStepSystems.Count; i++)
                {
                    Invoke(FixedStepSystems[i], step);
                }
            }
            finally
            {
                time.InFixedStep = false;
            }
        }
    }

    private void RunSystems(List<IFrameSystem> systems)
    {
        for (var i = 0; i < systems.Count; i++)
        {
            try
            {
                systems[i].Run();
            }
            catch (Exception error)
            {
                _runtime.ReportError($"{systems[i].GetType().Name} at {Phase}", error);
            }
        }
    }

    private void Invoke(IFixedStepSystem system, float step)
    {
        try
        {
            system.Step(step);
        }
        catch (Exception error)
        {
            _runtime.ReportError($"{system.GetType().Name} in a physics step", error);
        }
    }
}
