namespace Game.Procedural;

/// <summary>The children's faces, painted in code: crying, happy and asleep, for a light and a dark skin.</summary>
public static class ChildFaces
{
    public const int Cry = 0;
    public const int Happy = 1;
    public const int Sleep = 2;

    private const int Size = 128;

    public static readonly Color LightSkin = new(1f, 0.85f, 0.72f);
    public static readonly Color DarkSkin = new(0.55f, 0.36f, 0.22f);

    private static readonly Color Ink = new(0.24f, 0.15f, 0.12f);
    private static readonly Color Mouth = new(0.78f, 0.2f, 0.25f);
    private static readonly Color Tongue = new(1f, 0.55f, 0.6f);
    private static readonly Color Tear = new(0.45f, 0.78f, 1f, 0.95f);
    private static readonly Color White = new(1f, 1f, 1f);

    private static readonly string[] s_names = ["ChildFaceCry", "ChildFaceHappy", "ChildFaceSleep"];

    // The two skins' pixels, painted once per process (on a worker when prepared); each run makes its own textures of them.
    private static readonly Lazy<Color[][]> s_light = new(() => PaintPixels(LightSkin));
    private static readonly Lazy<Color[][]> s_dark = new(() => PaintPixels(DarkSkin));

    /// <summary>Paints both skins' faces on a worker, so the first children to appear find them ready.</summary>
    public static Task Prepare() => Task.Run(() => (s_light.Value, s_dark.Value));

    /// <summary>The three faces (cry, happy, sleep) of a skin.</summary>
    public static Texture2D[] Paint(Color skin)
    {
        var pixels = skin == LightSkin ? s_light.Value : skin == DarkSkin ? s_dark.Value : PaintPixels(skin);
        var faces = new Texture2D[pixels.Length];
        for (var i = 0; i < faces.Length; i++)
        {
            faces[i] = new Texture2D(Size, Size) { Name = s_names[i] };
            faces[i].SetPixels(pixels[i]);
            faces[i].Apply();
        }
        return faces;
    }

    private static Color[][] PaintPixels(Color skin)
    {
        var blush = Color.Lerp(skin, new Color(1f, 0.45f, 0.5f), 0.45f);
        return [Crying(skin, blush).ToPixels(), Smiling(skin, blush).ToPixels(), Sleeping(skin, blush).ToPixels()];
    }

    private static FacePainter Base(Color skin, Color blush) => new FacePainter(Size)
        .Ellipse(0.5f, 0.5f, 0.47f, 0.47f, skin)
        .Ellipse(0.24f, 0.4f, 0.08f, 0.05f, blush.WithAlpha(0.8f))
        .Ellipse(0.76f, 0.4f, 0.08f, 0.05f, blush.WithAlpha(0.8f));

    private static FacePainter Crying(Color skin, Color blush) => Base(skin, blush)
        // Squeezed eyes, brows up in the middle, a wide open mouth and two streams of tears.
        .Line(0.24f, 0.6f, 0.38f, 0.55f, 0.045f, Ink).Line(0.24f, 0.5f, 0.38f, 0.55f, 0.045f, Ink)
        .Line(0.76f, 0.6f, 0.62f, 0.55f, 0.045f, Ink).Line(0.76f, 0.5f, 0.62f, 0.55f, 0.045f, Ink)
        .Line(0.22f, 0.7f, 0.38f, 0.74f, 0.035f, Ink).Line(0.78f, 0.7f, 0.62f, 0.74f, 0.035f, Ink)
        .Ellipse(0.5f, 0.28f, 0.13f, 0.1f, Mouth)
        .Ellipse(0.5f, 0.23f, 0.08f, 0.045f, Tongue)
        .Line(0.3f, 0.48f, 0.27f, 0.3f, 0.05f, Tear).Line(0.7f, 0.48f, 0.73f, 0.3f, 0.05f, Tear)
        .Ellipse(0.27f, 0.28f, 0.035f, 0.045f, Tear).Ellipse(0.73f, 0.28f, 0.035f, 0.045f, Tear);

    private static FacePainter Smiling(Color skin, Color blush) => Base(skin, blush)
        // Round shining eyes and a big open smile.
        .Ellipse(0.34f, 0.56f, 0.06f, 0.075f, Ink).Ellipse(0.66f, 0.56f, 0.06f, 0.075f, Ink)
        .Ellipse(0.355f, 0.585f, 0.022f, 0.022f, White).Ellipse(0.675f, 0.585f, 0.022f, 0.022f, White)
        .Arc(0.5f, 0.38f, 0.16f, 200f, 340f, 0.045f, Ink)
        .Ellipse(0.5f, 0.28f, 0.09f, 0.05f, Mouth)
        .Ellipse(0.5f, 0.26f, 0.05f, 0.025f, Tongue);

    private static FacePainter Sleeping(Color skin, Color blush) => Base(skin, blush)
        // Closed eyes curving down and a small round mouth.
        .Arc(0.34f, 0.6f, 0.075f, 200f, 340f, 0.04f, Ink)
        .Arc(0.66f, 0.6f, 0.075f, 200f, 340f, 0.04f, Ink)
        .Ellipse(0.5f, 0.3f, 0.04f, 0.035f, Mouth);
}
