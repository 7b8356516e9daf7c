using PadDeck.Tests.RealHost;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace PadDeck.Tests.Harness;

/// <summary>
/// Which tests run side by side. Tests in this process open scenes, and components publish
/// themselves in static fields, so they share one collection and run one after another. A class
/// of desk tests drives the app in processes of its own and shares nothing: it is a collection
/// of its own, run alongside the others. A class that names its collection goes there, with the
/// collection's definition and fixtures.
/// </summary>
public sealed class TestCollections : IXunitTestCollectionFactory
{
    private readonly ITestAssembly _assembly;
    private readonly Dictionary<string, ITypeInfo> _definitions;
    private readonly Dictionary<string, ITestCollection> _collections = new();

    /// <summary>The constructor xunit looks for.</summary>
    public TestCollections(ITestAssembly assembly, IMessageSink diagnostics)
    {
        _assembly = assembly;
        _definitions = TestCollectionFactoryHelper.GetTestCollectionDefinitions(assembly.Assembly, diagnostics);
    }

    public string DisplayName => "desk classes side by side, in-process tests one at a time";

    public ITestCollection Get(ITypeInfo testClass)
    {
        var named = testClass.GetCustomAttributes(typeof(CollectionAttribute)).SingleOrDefault();
        string name = named != null ? (string)named.GetConstructorArguments().First()
            : IsDeskClass(testClass) ? "desk: " + testClass.Name
            : "in-process";
        lock (_collections)
        {
            if (!_collections.TryGetValue(name, out var collection))
                _collections[name] = collection = new TestCollection(_assembly, _definitions.GetValueOrDefault(name), name);
            return collection;
        }
    }

    private static bool IsDeskClass(ITypeInfo testClass) =>
        testClass.GetMethods(includePrivateMethods: false).Any(m => m.GetCustomAttributes(typeof(IDeskTest)).Any());
}
