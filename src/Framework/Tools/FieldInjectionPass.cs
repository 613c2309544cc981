using Engine;

namespace KiruGames.Tools;

/// <summary>
/// Fills injected fields of every component a scene or template file builds, after its authored
/// values are set and before it starts. It runs as a scene pass, the engine's one step
/// between building a file and starting it; a marker on a field that cannot take components is a problem.
/// </summary>
public sealed class FieldInjectionPass : IScenePass
{
    /// <summary>The one pass the framework installs.</summary>
    public static readonly FieldInjectionPass Shared = new();

    /// <inheritdoc/>
    public void Run(SceneBuildReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        foreach (var component in report.Components)
        {
            foreach (var (field, problem) in FieldInjector.Inject(component, report.Components))
                report.Report(component.GameObject, component.GetType().Name, field, problem);
        }
    }
}
