namespace Tovik.Engine;

/// <summary>The engine's book-keeping for one component: which hooks ran and where it sits in the per-frame lists.</summary>
internal struct ComponentState
{
    public HookSet Hooks;
    public bool IsAwake;
    public bool IsLive;
    public bool IsStarted;
    public bool StartQueued;
    public bool Held;
    public bool DestroyPending;
    public bool Dying;
    public bool IsDestroyed;
    public int UpdateSlot;
    public int FixedSlot;
    public int RoutineCount;
}
