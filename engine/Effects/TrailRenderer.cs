namespace Engine.Effects;

/// <summary>
/// Leaves a strip behind its object: points in world space (so they stay where they were drawn when the object
/// is re-parented or moved), each fading out after <see cref="time"/> seconds, with a width from start to end.
/// </summary>
public sealed class TrailRenderer : Component
{
    private readonly List<(Vector3 pos, float born)> points = new();
    private float clock;

    public float time = 5f;
    public float startWidth = 1f, endWidth = 1f;
    public float widthMultiplier = 1f;
    public AnimationCurve? widthCurve;
    public Gradient colorGradient = new();
    public float minVertexDistance = 0.1f;
    public bool emitting = true;
    public bool autodestruct;
    public Color startColor { get => colorGradient.Evaluate(0); set => colorGradient = Gradient.FromTo(value, endColor); }
    public Color endColor { get => colorGradient.Evaluate(1); set => colorGradient = Gradient.FromTo(startColor, value); }
    public Material? material;
    public Texture2D? texture;

    public int positionCount => points.Count;
    public Vector3 GetPosition(int index) => points[index].pos;
    public int GetPositions(Vector3[] output)
    {
        int n = Math.Min(output?.Length ?? 0, points.Count);
        for (int i = 0; i < n; i++) output![i] = points[i].pos;
        return n;
    }

    /// <summary>The age of a point in seconds.</summary>
    public float GetAge(int index) => clock - points[index].born;

    public void Clear() => points.Clear();

    public void AddPosition(Vector3 p) => points.Add((p, clock));

    protected internal override void OnEnable()
    {
        EffectsSystem.Require().Add(this);
    }

    protected internal override void OnDisable() => EffectsSystem.Current?.Remove(this);

    /// <summary>Ages the points and adds the object's position when it moved far enough.</summary>
    internal void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        clock += dt;
        float life = MathF.Max(0, time);
        int drop = 0;
        while (drop < points.Count && clock - points[drop].born > life) drop++;
        if (drop > 0) points.RemoveRange(0, drop);
        if (emitting && gameObject.activeInHierarchy)
        {
            var p = transform.position;
            if (points.Count == 0 || Vector3.Distance(points[^1].pos, p) >= MathF.Max(0, minVertexDistance)) points.Add((p, clock));
            else points[^1] = (points[^1].pos, points[^1].born);
        }
        if (autodestruct && points.Count == 0 && !emitting) Destroy(gameObject);
    }

    /// <summary>Width at a point of relative age 0 (newest) .. 1 (oldest).</summary>
    internal float WidthAt(float u) => (widthCurve is not null ? widthCurve.Evaluate(u) : Mathf.Lerp(startWidth, endWidth, u)) * widthMultiplier;

    internal IReadOnlyList<(Vector3 pos, float born)> Points => points;
    internal float Clock => clock;
}
