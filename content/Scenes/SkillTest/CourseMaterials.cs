using Content.Levels;
using Engine;

namespace Content.Scenes.SkillTest;

/// <summary>The materials of the skill-test courses, made once per scene build.</summary>
internal sealed class CourseMaterials
{
    public readonly Material Asphalt = LevelPieces.Mat("CourseAsphalt", new Color(0.24f, 0.25f, 0.28f), 0.25f);
    public readonly Material Paint = LevelPieces.Mat("CoursePaint", new Color(0.95f, 0.95f, 0.92f), 0.3f);
    public readonly Material Concrete = LevelPieces.Mat("CourseConcrete", new Color(0.6f, 0.59f, 0.56f), 0.15f);
    public readonly Material RampPaint = LevelPieces.Mat("CourseRamp", new Color(0.93f, 0.55f, 0.15f), 0.35f);
    public readonly Material GatePost = LevelPieces.Mat("CourseGatePost", new Color(0.85f, 0.15f, 0.12f), 0.4f, 0.3f);
    public readonly Material Pad = LevelPieces.Mat("CoursePad", new Color(0.3f, 0.32f, 0.36f), 0.2f);
    public readonly Material Floor = LevelPieces.Mat("CanyonFloor", new Color(0.72f, 0.6f, 0.42f), 0.05f);
    public readonly Material Chequer = new(Color.white) { name = "CourseChequer", smoothness = 0.3f, mainTexture = ChequerTexture() };

    private static Texture2D ChequerTexture()
    {
        const int cols = 16, rows = 2, cell = 8;
        var tex = new Texture2D(cols * cell, rows * cell) { name = "Chequer" };
        for (int y = 0; y < rows * cell; y++)
            for (int x = 0; x < cols * cell; x++)
                tex.SetPixel(x, y, (x / cell + y / cell) % 2 == 0 ? new Color(0.08f, 0.08f, 0.08f) : new Color(0.96f, 0.96f, 0.96f));
        tex.Apply();
        return tex;
    }
}
