/*
 * Recorder whose high execution order puts its calls after a plain Recorder's.
 */
namespace Engine.Tests.Core;

[ExecutionOrder(10000)]
internal sealed class LateRecorder : Recorder
{
}
