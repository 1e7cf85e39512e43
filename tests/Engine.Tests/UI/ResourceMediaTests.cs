/*
 * Writes a sound, a font and a picture into a temporary resources folder, starts a host on it and
 * checks what Resources.Load returns for names without extension.
 */
using Engine.Audio;
using Engine.UI;

namespace Engine.Tests.UI;

public class ResourceMediaTests
{
    [Fact]
    public void Sounds_fonts_and_pictures_load_from_the_resources_folder()
    {
        using var t = new HostFixture();
        var res = Path.Combine(t.DataDir, "res");
        Directory.CreateDirectory(Path.Combine(res, "Sounds"));
        Directory.CreateDirectory(Path.Combine(res, "Fonts"));
        Directory.CreateDirectory(Path.Combine(res, "Sprites"));
        // The clip holds 8000 silent samples in one channel at 8000 a second, which is where the
        // expected length of 1 second comes from.
        File.WriteAllBytes(Path.Combine(res, "Sounds", "horn.wav"), WavReader.Write16(new float[8000], 1, 8000));
        // The copy throws if this system font is absent, so the test needs it installed.
        File.Copy("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", Path.Combine(res, "Fonts", "Dash.ttf"));
        // A 4 × 2 picture: top row red, bottom row blue.
        var img = Raylib_cs.Raylib.GenImageColor(4, 2, new Raylib_cs.Color(0, 0, 255, 255));
        // Only the top left pixel turns red; the other seven stay blue.
        Raylib_cs.Raylib.ImageDrawPixel(ref img, 0, 0, new Raylib_cs.Color(255, 0, 0, 255));
        Assert.True(Raylib_cs.Raylib.ExportImage(img, Path.Combine(res, "Sprites", "flag.png")));
        Raylib_cs.Raylib.UnloadImage(img);
        t.Scene("s", _ => { });
        t.Host.Start("s");

        var clip = Resources.Load<AudioClip>("Sounds/horn");
        Assert.NotNull(clip);
        Assert.Equal(1f, clip.length, 3);
        Assert.Equal("horn", clip.name);
        var font = Resources.Load<Font>("Fonts/Dash");
        Assert.NotNull(font);
        Assert.False(font.isPlaceholder);
        var sprite = Resources.Load<Sprite>("Sprites/flag");
        Assert.NotNull(sprite);
        Assert.Equal(new Vector2(4, 2), sprite.rect.size);
        // Engine rows run bottom-up: the picture's top-left pixel is at (0, 1).
        Assert.Equal(Color.red, sprite.texture!.GetPixel(0, 1));
        Assert.Equal(Color.blue, sprite.texture.GetPixel(0, 0));
        // A name with no file behind it and a path that climbs out of the folder both give null
        // rather than an exception.
        Assert.Null(Resources.Load<AudioClip>("Sounds/none"));
        Assert.Null(Resources.Load<AudioClip>("../outside"));
    }
}
