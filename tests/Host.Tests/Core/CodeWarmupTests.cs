using Host;
using Jitter2;

namespace Host.Tests.Core;

/// <summary>The code compiled on a worker ahead of a level's first contact and road insertion.</summary>
public class CodeWarmupTests
{
    [Theory]
    // The contact solver (a struct nested in a class) and the tree insertion of the road's triangles.
    [InlineData("Jitter2.Dynamics.ContactData+Contact", "Initialize")]
    [InlineData("Jitter2.Dynamics.ContactData+Contact", "PrepareForIterationAccelerated")]
    [InlineData("Jitter2.Dynamics.ContactData+Contact", "IterateAccelerated")]
    [InlineData("Jitter2.Collision.DynamicTree", "FindBest")]
    public void ThePhysicsMethodsThatHaveNoAheadOfTimeCodeAreAmongTheTargets(string type, string method)
    {
        var targets = CodeWarmup.Targets(typeof(World).Assembly).ToList();
        Assert.Contains(targets, m => m.DeclaringType!.FullName == type && m.Name == method);
        Assert.All(targets, m => Assert.False(m.ContainsGenericParameters, $"{m.DeclaringType}.{m.Name} needs type arguments"));
    }
}
