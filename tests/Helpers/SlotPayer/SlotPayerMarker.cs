namespace SlotPayer;

/// <summary>Lets tests find this program's assembly.</summary>
public static class SlotPayerMarker
{
}
