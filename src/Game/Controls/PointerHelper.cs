namespace Game.Controls;

/// <summary>Whether a finger rests on a user-interface widget.</summary>
public static class PointerHelper
{
    /// <summary>False without a touch; otherwise whether the first touch lies over a widget.</summary>
    public static bool IsPointerOverUiElement()
    {
        if (Input.TouchCount == 0) return false;
        return EventSystem.IsPointerOverWidget(Input.GetTouch(0).FingerId);
    }
}
