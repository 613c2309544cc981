namespace Engine.Tests.Tweening;

/// <summary>A plain coloured thing for the colour-target shortcuts.</summary>
internal sealed class Tinted : IColorTarget
{
    public Color Color { get; set; } = Color.White;
}
