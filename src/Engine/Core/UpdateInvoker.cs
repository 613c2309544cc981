/*
 * Adapts a component's InvokeUpdate to IMomentInvoker, as a struct holding no state.
 */
namespace Engine.Core;

internal readonly struct UpdateInvoker : IMomentInvoker
{
    public void Invoke(Component component) => component.InvokeUpdate();
}
