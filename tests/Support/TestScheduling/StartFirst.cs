using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TestScheduling;

/// <summary>
/// The test classes (or collection definitions) whose collections start before every other one, in
/// this order: a project runs a few collections at once, and its longest must not queue behind short ones.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class StartFirstAttribute(params Type[] classes) : Attribute
{
    public IReadOnlyList<Type> Classes { get; } = classes;
}

/// <summary>Orders collections as xunit does, then moves those <see cref="StartFirstAttribute"/> names to the front.</summary>
public sealed class StartFirstOrderer : ITestCollectionOrderer
{
    private readonly DefaultTestCollectionOrderer _default = new();

    public IEnumerable<ITestCollection> OrderTestCollections(IEnumerable<ITestCollection> testCollections)
    {
        var ordered = _default.OrderTestCollections(testCollections).ToList();
        if (ordered.Count == 0 || ordered[0].TestAssembly.Assembly is not IReflectionAssemblyInfo assembly) return ordered;
        var first = assembly.Assembly.GetCustomAttribute<StartFirstAttribute>()?.Classes ?? [];
        int Rank(ITestCollection c)
        {
            for (var i = 0; i < first.Count; i++)
            {
                if (c.CollectionDefinition is IReflectionTypeInfo definition && definition.Type == first[i]) return i;
                if (c.DisplayName == "Test collection for " + first[i].FullName) return i;
            }
            return first.Count;
        }
        return ordered.OrderBy(Rank).ToList();
    }
}
