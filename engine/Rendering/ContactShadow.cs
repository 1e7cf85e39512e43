namespace Engine;

/// <summary>
/// The soft shadow a body drops on the ground under it: a quad around its footprint on its own ground plane (the
/// bottom of its box, along its up axis), a little wider than the body and pushed away from the sun by how high the
/// body stands. It is what the presenter draws under vehicles instead of a shadow map, which software GL cannot
/// afford for seventy cars.
/// </summary>
internal static class ContactShadow
{
    /// <summary>Height above the body's ground plane at which the shadow lies (keeps it off the road's depth).</summary>
    public const float Lift = 0.03f;

    /// <summary>
    /// The four corners (world space, in order around the quad) of the shadow of a body whose box in its own frame is
    /// <paramref name="local"/> and whose frame is <paramref name="model"/>, under a sun shining along
    /// <paramref name="sunDirection"/>. False for a body too small to bother with or a sun at or below the horizon.
    /// </summary>
    public static bool Quad(in Bounds local, in Matrix4x4 model, Vector3 sunDirection, Span<Vector3> corners)
    {
        var ext = local.extents;
        if (ext.X < 0.15f || ext.Z < 0.15f || corners.Length < 4) return false;
        var sun = Mathf.Normalized(sunDirection);
        if (sun.Y > -0.05f) return false;
        // Margins grow with the body's height: a tall van throws a wider, longer shadow than a low coupé.
        float height = local.size.Y;
        float margin = 0.12f + 0.08f * height;
        var right = Vector3.TransformNormal(Vector3.UnitX, model);
        var up = Mathf.Normalized(Vector3.TransformNormal(Vector3.UnitY, model));
        var forward = Vector3.TransformNormal(Vector3.UnitZ, model);
        float sx = right.Length(), sz = forward.Length();
        right = sx > 0f ? right / sx : Vector3.UnitX;
        forward = sz > 0f ? forward / sz : Vector3.UnitZ;
        var centre = Vector3.Transform(new Vector3(local.center.X, local.min.Y, local.center.Z), model) + up * Lift;
        // Away from the sun, along the ground, by half the height the sun's slant gives, at most the body's length.
        var along = sun - up * Vector3.Dot(sun, up);
        float slant = MathF.Min(along.Length() / MathF.Max(-Vector3.Dot(sun, up), 0.2f), 2f);
        if (along.LengthSquared() > 1e-8f) centre += Mathf.Normalized(along) * (0.5f * height * slant * 0.5f);
        var hx = right * (ext.X * sx + margin);
        var hz = forward * (ext.Z * sz + margin);
        corners[0] = centre - hx - hz;
        corners[1] = centre - hx + hz;
        corners[2] = centre + hx + hz;
        corners[3] = centre + hx - hz;
        return true;
    }

    /// <summary>A square soft spot: dark in the middle, fading to nothing at the rim (a rounded box falloff).</summary>
    public static Texture2D SpotTexture(int size = 64)
    {
        var tex = new Texture2D(size, size) { name = "Contact shadow" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = MathF.Abs((x + 0.5f) / size * 2f - 1f), v = MathF.Abs((y + 0.5f) / size * 2f - 1f);
                // A superellipse: flat under the body, soft towards the edges.
                float d = MathF.Pow(MathF.Pow(u, 4f) + MathF.Pow(v, 4f), 0.25f);
                float a = Math.Clamp((1f - d) / 0.3f, 0f, 1f);
                a = a * a * (3f - 2f * a);
                tex.SetPixel(x, y, new Color(0f, 0f, 0f, a));
            }
        tex.Apply();
        return tex;
    }
}
