/*
 * Forwards a component to its InvokeUpdate through the IMomentInvoker interface.
 */
namespace Engine;

internal readonly struct UpdateInvoker : IMomentInvoker
{
    public void Invoke(Component component) => component.InvokeUpdate();
}
