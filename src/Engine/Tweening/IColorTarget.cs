namespace Engine.Tweening;

/// <summary>
/// Anything drawn with one colour that tweens can fade and tint (a sprite or a world text, for
/// example); implement it to get <c>DOColor</c> and <c>DOFade</c>.
/// </summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
