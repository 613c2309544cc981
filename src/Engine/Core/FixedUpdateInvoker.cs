/*
 * Runs a component's physics-step call through InvokeFixedUpdate, without boxing as a generic
 * argument.
 */
namespace Engine.Core;

internal readonly struct FixedUpdateInvoker : IMomentInvoker
{
    public void Invoke(Component component) => component.InvokeFixedUpdate();
}
