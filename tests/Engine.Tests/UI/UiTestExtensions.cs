/*
 * Shortens the RectTransform lookup; a missing one comes back as null.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

internal static class UiTestExtensions
{
    public static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;
}
