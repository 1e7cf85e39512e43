/*
 * Checks how a sprite renderer gets its size and world bounds from pixels, pivot, scale and
 * rotation. One object is changed step by step, so each assert builds on the assignments above it.
 */
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class SpriteRendererTests
{
    [Fact]
    public void A_sprite_quad_is_sized_by_its_pixels_placed_by_its_pivot_and_bounded_in_the_world()
    {
        using var t = new HostFixture().Scene("S", _ => { });
        t.Host.Start("S");
        var tex = new Texture2D(200, 100);
        var sr = new GameObject("backdrop").AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(tex, new Rect(0, 0, 200, 100), new Vector2(0.5f, 0f), 100f);
        sr.transform.position = new Vector3(10, 0, 0);
        sr.transform.localScale = new Vector3(3, 3, 1);

        // 200 x 100 pixels at 100 per unit make 2 x 1 units; the scale of 3 does not enter here.
        Assert.Equal(new Vector2(2, 1), sr.size);
        var b = sr.bounds;
        // The pivot is the middle of the bottom edge, so the centre lies half the scaled height, 3
        // / 2, above the position.
        Assert.Equal(new Vector3(10, 1.5f, 0), b.center);
        Assert.Equal(new Vector3(6, 3, 0), b.size);

        sr.size = new Vector2(4, 4);
        Assert.Equal(new Vector3(12, 12, 0), sr.bounds.size);
        // Turned a quarter about Y, the quad stands in the ZY plane.
        sr.transform.rotation = Mathf.Euler(0, 90, 0);
        Assert.Equal(0f, sr.bounds.size.X, 3);
        Assert.Equal(12f, sr.bounds.size.Z, 3);
    }
}
