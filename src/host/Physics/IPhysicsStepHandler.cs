namespace Host;

/// <summary>A component that acts on its body before every physics step (vehicles apply their wheel impulses here).</summary>
internal interface IPhysicsStepHandler
{
    void BeforePhysicsStep(float dt);
}
