/*
 * Checks that warming up code compiles methods without side effects and survives assemblies that
 * fail to list their types. Small nested types act as probes: one records when its static
 * initialiser runs, another is an open generic. A fake assembly throws from GetTypes in two ways.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Nursery.Tests;

[Collection(WindowsInThisProcess.Name)]
public sealed class CodeWarmUpTests
{
    // A type whose initialiser must not run early: it notes when it does.
    private static class Initialised
    {
        public static bool Ran;
    }

    private static class WithInitialiser
    {
        /// <summary>
        /// Filled by a call, so initialising the type leaves a visible trace in `Initialised.Ran`.
        /// </summary>
        private static readonly int s_value = Note();

        private static int Note()
        {
            Initialised.Ran = true;
            return 1;
        }

        public static int Value() => s_value;

        /// <summary>
        /// Reads no static field, so calling it does not need the initialiser; 0 to 9 add up to 45.
        /// </summary>
        public static int Sum(int n)
        {
            var sum = 0;
            for (var i = 0; i < n; i++) sum += i;
            return sum;
        }
    }

    /// <summary>
    /// Its method cannot be compiled until T is known.
    /// </summary>
    private sealed class Generic<T>
    {
        [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "An instance method of an open generic type is what the warm-up must skip.")]
        public T? Echo(T? value) => value;
    }

    [Fact]
    public async Task Methods_are_compiled_without_running_type_initialisers_and_open_generics_are_skipped()
    {
        await CodeWarmUp.Start(typeof(CodeWarmUpTests).Assembly, typeof(CodeWarmUp).Assembly).WaitAsync(TimeSpan.FromMinutes(1));
        // Must come before `Value()`, which reads the static field and so forces the initialiser
        // to run.
        Assert.False(Initialised.Ran);
        Assert.Equal(45, WithInitialiser.Sum(10));
        Assert.Equal(1, WithInitialiser.Value());
        Assert.True(Initialised.Ran);
        Assert.Equal("x", new Generic<string>().Echo("x"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task An_assembly_that_cannot_be_walked_does_not_stop_the_others(bool someTypesLoad)
    {
        // A faulted task would throw here; the second assembly is still walked.
        await CodeWarmUp.Start(new BrokenAssembly(someTypesLoad), typeof(CodeWarmUp).Assembly).WaitAsync(TimeSpan.FromMinutes(1));
        Assert.False(Initialised.Ran);
    }

    private sealed class BrokenAssembly(bool someTypesLoad) : Assembly
    {
        /// <summary>
        /// The first failure still carries a partial list, with null for the type that did not
        /// load; the second gives no types at all.
        /// </summary>
        public override Type[] GetTypes() => someTypesLoad
            ? throw new ReflectionTypeLoadException([typeof(WithInitialiser), null], [new TypeLoadException("gone")])
            : throw new FileNotFoundException("a dependency is missing");
    }
}
