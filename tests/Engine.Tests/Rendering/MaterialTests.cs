
/*
 * Checks that a Material's named and typed properties share one store, that copies stay
 * independent, and that a shader's name decides the unlit and transparent flags. The last test
 * moves on to renderers: SharedMaterial hands out the common instance, while reading Material
 * swaps in a private copy for that renderer.
 */
namespace Fidgetorium.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void Named_properties_map_to_the_built_in_ones()
    {
        var tex = new Texture2D(2, 2);
        var m = new Material();
        m.SetColor("_Color", Color.Red);
        m.SetTexture("_MainTex", tex);
        Assert.Equal(Color.Red, m.Color);
        Assert.Same(tex, m.MainTexture);
        m.Color = Color.Blue;
        Assert.Equal(Color.Blue, m.GetColor("_Color"));
        Assert.True(m.HasProperty("_Color"));
        Assert.True(m.HasProperty("_MainTex"));
        // An unset name is reported as absent; the same name turns up below once a texture is
        // stored under it.
        Assert.False(m.HasProperty("_RendTex"));
        m.SetTexture("_RendTex", tex);
        m.SetFloat("_Cutoff", 0.25f);
        Assert.True(m.HasProperty("_RendTex"));
        Assert.Same(tex, m.GetTexture("_RendTex"));
        Assert.Equal(0.25f, m.GetFloat("_Cutoff"));
        Assert.Null(m.GetTexture("_Missing"));
    }

    [Fact]
    public void A_copied_material_changes_on_its_own()
    {
        var a = new Material { Color = Color.Green };
        a.SetFloat("_Glow", 1f);
        var b = new Material(a);
        b.Color = Color.Yellow;
        b.SetFloat("_Glow", 2f);
        Assert.Equal(Color.Green, a.Color);
        Assert.Equal(1f, a.GetFloat("_Glow"));
        Assert.Equal(2f, b.GetFloat("_Glow"));
    }

    /// <summary>
    /// The rows cover all four pairings of unlit and transparent, so neither flag can be derived
    /// from the other.
    /// </summary>
    [Theory]
    [InlineData("Standard", false, false)]
    [InlineData("Unlit/Texture", true, false)]
    [InlineData("Unlit/Transparent", true, true)]
    [InlineData("Legacy Shaders/Transparent/Diffuse", false, true)]
    [InlineData("Sprites/Default", true, false)]
    public void Shaders_are_found_by_name_and_set_the_material_mode(string name, bool unlit, bool transparent)
    {
        var s = Shader.Find(name);
        Assert.Same(s, Shader.Find(name));
        var m = new Material(s);
        Assert.Equal(unlit, m.Unlit);
        Assert.Equal(transparent, m.Transparent);
    }

    [Fact]
    public void Reading_the_renderer_material_makes_a_private_copy_once()
    {
        using var host = Hosts.New();
        var shared = new Material { Color = Color.White };
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared; b.SharedMaterial = shared;

        a.Material!.Color = Color.Red;
        Assert.Same(a.Material, a.Material);
        // The private copy also replaces what SharedMaterial returns on this renderer, while b
        // keeps the common one.
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        // The clone is made after a already owns a private copy, so the clone must split off
        // again; otherwise this write would turn a blue.
        var copy = GameObject.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        copy.Material!.Color = Color.Blue;
        Assert.Equal(Color.Red, a.Material.Color);
    }
}
