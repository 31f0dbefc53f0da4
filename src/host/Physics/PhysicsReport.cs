namespace Host;

internal enum PhysicsReportKind
{
    CollisionStart,
    CollisionContinue,
    TriggerEntry,
}

/// <summary>A report produced by a step, held until every detection of the step is done and then dispatched.</summary>
internal readonly record struct PhysicsReport(PhysicsReportKind Kind, Collider Self, Collider Other, Collision? Collision);
