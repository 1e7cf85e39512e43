/*
 * Checks the four corners that ContactShadow.Quad writes for a car's box, a model matrix and a sun
 * direction: they lie on the car's own ground plane, tilted or not, and shift the way the light
 * travels. It returns false when there is no shadow to draw.
 */
namespace Engine.Tests.Rendering;

public sealed class ContactShadowTests
{
    /// <summary>
    /// The box spans Y from 0 to 1.5, so its underside passes through the model's origin and the
    /// translation alone gives a point on the ground plane.
    /// </summary>
    private static readonly Bounds CarBox = new(new Vector3(0f, 0.75f, 0f), new Vector3(1.8f, 1.5f, 4.2f));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(35f, 0f)]
    [InlineData(90f, 8f)]
    public void The_shadow_lies_on_the_body_s_ground_plane_around_its_footprint_and_away_from_the_sun(float heading, float tilt)
    {
        var rot = Mathf.Euler(tilt, heading, 0f);
        var model = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(300f, 2f, -40f);
        var sun = Vector3.Normalize(new Vector3(1f, -1.5f, 0.2f));
        var quad = new Vector3[4];
        Assert.True(ContactShadow.Quad(CarBox, model, sun, quad));

        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var ground = new Vector3(300f, 2f, -40f);
        foreach (var c in quad) Assert.Equal(ContactShadow.Lift, Vector3.Dot(c - ground, up), 3);
        // Longer than wide along the car, covering its footprint.
        Assert.True(Vector3.Distance(quad[0], quad[1]) > 4.2f && Vector3.Distance(quad[1], quad[2]) > 1.8f);
        Assert.Equal(1f, MathF.Abs(Vector3.Dot(Vector3.Normalize(quad[1] - quad[0]), forward)), 3);
        // Its middle is pushed downwind of the sun.
        var middle = (quad[0] + quad[2]) * 0.5f;
        // Removing the part along up leaves the light's direction within the ground plane.
        var flatSun = sun - up * Vector3.Dot(sun, up);
        Assert.True(Vector3.Dot(middle - ground, flatSun) > 0.1f);
    }

    [Fact]
    public void No_shadow_from_a_sun_at_the_horizon_or_for_a_sliver()
    {
        var quad = new Vector3[4];
        // This direction points slightly upwards, so no light falls onto the plane.
        Assert.False(ContactShadow.Quad(CarBox, Matrix4x4.Identity, new Vector3(1f, 0.2f, 0f), quad));
        Assert.False(ContactShadow.Quad(new Bounds(Vector3.Zero, new Vector3(0.1f, 1f, 1f)), Matrix4x4.Identity, -Vector3.UnitY, quad));
    }
}
