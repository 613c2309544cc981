using System.Collections;

namespace Engine.Tests.Core;

/// <summary>Runs a routine given by a test and notes when each step resumes.</summary>
internal sealed class RoutineRunner : Behaviour
{
    public readonly List<string> steps = new();

    public Routine Run(Func<RoutineRunner, IEnumerator> body) => StartRoutine(body(this));

    public void Note(string step) => steps.Add($"{step}@{Time.FrameCount}");
}
