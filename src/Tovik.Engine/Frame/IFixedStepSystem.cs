namespace Tovik.Engine;

/// <summary>Work done once per physics step (moving bodies, reporting triggers), after the FixedUpdate hooks of that step.</summary>
public interface IFixedStepSystem
{
    void Step(float fixedDeltaTime);
}
