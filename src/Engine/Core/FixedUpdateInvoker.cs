/*
 * Passed to the fixed-update list each physics step, before subsystems step, to call components'
 * InvokeFixedUpdate.
 */
namespace Engine;

internal readonly struct FixedUpdateInvoker : IMomentInvoker
{
    public void Invoke(Component component) => component.InvokeFixedUpdate();
}
