namespace Engine.Core;

/// <summary>Calls one per-frame moment; a struct per moment lets the frame loop inline the call.</summary>
internal interface IMomentInvoker
{
    void Invoke(Component component);
}
