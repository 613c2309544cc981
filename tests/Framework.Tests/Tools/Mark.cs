using Engine;

namespace KiruGames.Tests.Tools;

/// <summary>A named marker component to be found by injection.</summary>
internal sealed class Mark : Behaviour
{
    public string label = "";

    public override string ToString() => label;
}
