/*
 * Runs a component's after-frame call through InvokeLateUpdate, without boxing as a generic
 * argument.
 */
namespace Engine.Core;

internal readonly struct LateUpdateInvoker : IMomentInvoker
{
    public void Invoke(Component component) => component.InvokeLateUpdate();
}
