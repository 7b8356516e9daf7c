using System.Reflection;
using PadDeck.Tests.RealHost;
using Xunit.Sdk;

namespace PadDeck.Tests.Harness;

/// <summary>
/// Scenes built in this process publish their components in static fields: the in-process tests
/// build them, and so do the screen maps that desk tests read. <see cref="Gate"/> lets one at a time
/// do so; every test but a desk test (<see cref="IDeskTest"/>) holds it while it runs.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class OneSceneAtATimeAttribute : BeforeAfterTestAttribute
{
    public static readonly SemaphoreSlim Gate = new(1, 1);

    public override void Before(MethodInfo methodUnderTest)
    {
        if (!IsDeskTest(methodUnderTest)) Gate.Wait();
    }

    public override void After(MethodInfo methodUnderTest)
    {
        if (!IsDeskTest(methodUnderTest)) Gate.Release();
    }

    private static bool IsDeskTest(MethodInfo method) =>
        method.GetCustomAttributes().OfType<IDeskTest>().Any();
}
