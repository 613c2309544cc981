/*
 * Checks how materials are shared and copied, when renderers enter and leave the RenderWorld, and
 * how textures guard their pixels. The Box helper builds renderers with library materials, so two
 * boxes of one colour start with the same instance. Reading SharedMaterial keeps that sharing,
 * while reading Material gives the renderer a copy of its own, and several tests depend on which
 * of the two is read first.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class MaterialTests
{
    private static MeshRenderer Box(string name, Color color)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = MaterialLibrary.Lit(color);
        return renderer;
    }

    [Fact]
    public void OwnMaterialIsACopyThatLeavesTheSharedOneAlone()
    {
        using var host = TestEngine.Start();
        MeshRenderer? a = null, b = null;
        host.LoadScene("M", _ =>
        {
            a = Box("A", new Color(0.1f, 0.2f, 0.3f));
            b = Box("B", new Color(0.1f, 0.2f, 0.3f));
        });
        var shared = a!.SharedMaterial;
        // Equal colours give the same library instance, so a change made to it directly would show
        // on both boxes.
        Assert.Same(shared, b!.SharedMaterial);
        var texture = Texture2D.Solid(Color.Red);
        // This read makes the copy and installs it in the renderer, so later reads of Material and
        // SharedMaterial both return it.
        var own = a.Material;
        own.SetTexture("_BaseMap", texture);
        own.SetColor("_BaseColor", Color.Green);
        own.SetFloat("_Glow", 2f);
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.True(a.HasOwnMaterial);
        Assert.Null(shared.GetTexture("_BaseMap"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), shared.Color);
        Assert.False(shared.HasProperty("_Glow"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Same(texture, own.MainTexture);
        // The colour was set as _BaseColor and is read as _Color: both names reach one value, just
        // as MainTexture reads _BaseMap.
        Assert.Equal(Color.Green, own.GetColor("_Color"));
    }

    [Fact]
    public void CopiedMaterialKeepsEveryProperty()
    {
        var m = new Material("Unlit") { RenderQueue = Material.TransparentQueue };
        m.SetVector("_Offset", new Vector4(1, 2, 3, 4));
        m.SetColor("_TopTint", Color.Blue);
        m.SetTexture("_Mask", Texture2D.Solid(Color.White));
        m.MainTextureScale = new Vector2(4, 2);
        m.MainTextureOffset = new Vector2(0.5f, 0);
        var copy = new Material(m);
        Assert.Equal((new Vector2(4, 2), new Vector2(0.5f, 0)), (copy.MainTextureScale, copy.MainTextureOffset));
        Assert.Equal("Unlit", copy.Shader);
        // Transparency isn't set directly; it follows from the render queue that was copied.
        Assert.True(copy.IsTransparent);
        Assert.Equal(new Vector4(1, 2, 3, 4), copy.GetVector("_Offset"));
        Assert.Equal(Color.Blue, copy.GetColor("_TopTint"));
        // The copy points to the same texture object; the pixels aren't duplicated.
        Assert.Same(m.GetTexture("_Mask"), copy.GetTexture("_Mask"));
        Assert.NotEqual(m.Id, copy.Id);
    }

    [Fact]
    public void InstantiatedRendererSharesTheOriginalsMaterialAndMesh()
    {
        using var host = TestEngine.Start();
        MeshRenderer? a = null;
        host.LoadScene("M", _ => a = Box("A", Color.White));
        // Gives the box its own material before cloning, so the test shows what a clone does with
        // an owned one.
        var own = a!.Material;
        own.Color = Color.Red;
        var copy = EngineObject.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(own, copy.SharedMaterial);
        // The clone uses that material but doesn't count as its owner, so ownership isn't copied
        // along with the reference.
        Assert.False(copy.HasOwnMaterial);
        Assert.Same(a.Mesh, copy.Mesh);
    }

    [Fact]
    public void RenderersJoinAndLeaveTheRenderWorldAsTheySwitch()
    {
        using var host = TestEngine.Start();
        MeshRenderer? a = null, b = null;
        host.LoadScene("M", _ =>
        {
            a = Box("A", Color.White);
            b = Box("B", Color.White);
        });
        var world = RenderWorld.Current;
        Assert.Equal(2, world.MeshRenderers.Count);
        a!.Enabled = false;
        // Switching takes effect at once, with no step in between.
        Assert.Equal([b!], world.MeshRenderers);
        b!.GameObject.SetActive(false);
        Assert.Empty(world.MeshRenderers);
        a.Enabled = true;
        b.GameObject.SetActive(true);
        Assert.Equal(2, world.MeshRenderers.Count);
        EngineObject.Destroy(a.GameObject);
        // Destroying is checked only after a step, unlike the switches above.
        host.Step();
        Assert.Equal([b], world.MeshRenderers);
    }

    [Fact]
    public void TexturePixelsAreCheckedAndVersioned()
    {
        var t = new Texture2D(2, 2);
        var before = t.Version;
        t.SetPixel(1, 1, Color.Red);
        t.Apply();
        Assert.Equal(Color.Red, t.GetPixel(1, 1));
        Assert.True(t.Version > before);
        // Valid indices in a 2 by 2 texture are 0 and 1, so 2 is the first one outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(2, 0, Color.Red));
        // The array must match the pixel count: 3 colours don't fill 4 pixels.
        Assert.Throws<ArgumentException>(() => t.SetPixels(new Color[3]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(4, 4, 8));
    }
}
