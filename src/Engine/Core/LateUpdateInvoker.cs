/*
 * Forwards a component to its InvokeLateUpdate through the IMomentInvoker interface.
 */
namespace Engine;

internal readonly struct LateUpdateInvoker : IMomentInvoker
{
    public void Invoke(Component component) => component.InvokeLateUpdate();
}
