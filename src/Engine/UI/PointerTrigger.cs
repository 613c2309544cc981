/*
 * Answers each pointer press and release by running the authored calls in list order, then raising
 * the matching event for listeners added in code.
 */
namespace Engine.UI;

/// <summary>Turns presses on a widget into authored calls and events (press feedback, sounds), without being a button.</summary>
public sealed class PointerTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    [Authored] private List<UiCall> _onPointerDownCalls = new();
    [Authored] private List<UiCall> _onPointerUpCalls = new();

    /// <summary>
    /// Null until the property below is first read, so an unused event is never allocated.
    /// </summary>
    [NonSerialized] private UiEvent? _onPointerDown;
    [NonSerialized] private UiEvent? _onPointerUp;

    public UiEvent OnPointerDownEvent => _onPointerDown ??= new UiEvent();

    public UiEvent OnPointerUpEvent => _onPointerUp ??= new UiEvent();

    public List<UiCall> OnPointerDownCalls => _onPointerDownCalls;

    public List<UiCall> OnPointerUpCalls => _onPointerUpCalls;

    public void OnPointerDown(PointerEventData eventData)
    {
        // Count is read on each pass, so a call appended by an earlier one also runs in this
        // press.
        for (var i = 0; i < _onPointerDownCalls.Count; i++) _onPointerDownCalls[i].Invoke();
        _onPointerDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        for (var i = 0; i < _onPointerUpCalls.Count; i++) _onPointerUpCalls[i].Invoke();
        // Uses the field, since the property would create an event nobody listens to.
        _onPointerUp?.Invoke();
    }
}
