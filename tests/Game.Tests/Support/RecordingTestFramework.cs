/*
 * Test results are watched on their way to the runner so that a passed test's recordings can be
 * deleted. The framework creates its own executor, which wraps the execution sink in `PassedSink`;
 * that sink reacts to passes and forwards each message unchanged.
 */
using System.Reflection;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Game.Tests.Support;

/// <summary>xunit's own framework, told of each passed test so its recordings are removed (see <see cref="TestRecordings"/>).</summary>
public sealed class RecordingTestFramework(IMessageSink messageSink) : XunitTestFramework(messageSink)
{
    protected override ITestFrameworkExecutor CreateExecutor(AssemblyName assemblyName)
        => new Executor(assemblyName, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class Executor(AssemblyName assemblyName, ISourceInformationProvider sourceInformation, IMessageSink diagnostics)
        : XunitTestFrameworkExecutor(assemblyName, sourceInformation, diagnostics)
    {
        protected override void RunTestCases(IEnumerable<IXunitTestCase> testCases, IMessageSink executionMessageSink, ITestFrameworkExecutionOptions executionOptions)
            => base.RunTestCases(testCases, new PassedSink(executionMessageSink), executionOptions);
    }

    private sealed class PassedSink(IMessageSink inner) : LongLivedMarshalByRefObject, IMessageSink
    {
        public bool OnMessage(IMessageSinkMessage message)
        {
            if (message is ITestPassed passed)
            {
                var method = passed.TestCase.TestMethod;
                var type = method.TestClass.Class.Name;
                // The name must equal the one `TestRecordings.Before` builds, which has no
                // namespace: "Game.Tests.Player.WalletTests" is cut to "WalletTests". Without a
                // dot, LastIndexOf gives -1 and the whole name is kept.
                TestRecordings.Passed($"{type[(type.LastIndexOf('.') + 1)..]}.{method.Method.Name}");
            }
            // The inner sink's answer is returned as it is, so a request to stop the run still
            // gets through.
            return inner.OnMessage(message);
        }
    }
}
