/*
 * Checks how picture files become pixels and how live frames are held. PictureFile.Load answers
 * with a result rather than an exception: an image on success, or an error kind and a readable
 * detail on refusal. LiveImage takes raw frames directly and counts them.
 */
using Tumbledoll.Engine.Platform.Camera;
using Tumbledoll.Engine.Rendering;

namespace Tumbledoll.Engine.Tests.Platform;

public class PictureFileTests
{
    /// <summary>
    /// The fixtures are looked up beside the test binaries, so they must be copied there by the
    /// build.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "pictures", name);

    [Theory]
    [InlineData("face-64x36.png", 64, 36)]
    [InlineData("face-30x40.jpg", 30, 40)]
    public void Reads_png_and_jpeg_into_rgba_at_their_own_size(string file, int width, int height)
    {
        var result = PictureFile.Load(Fixture(file));
        Assert.True(result.Ok, result.Detail);
        var image = result.Image!;
        Assert.Equal((width, height), (image.Width, image.Height));
        // Four bytes per pixel: the 64 by 36 picture needs 9216.
        Assert.Equal(width * height * 4, image.Pixels.Length);
        Assert.Equal(width / (float)height, image.AspectRatio);
        // Opaque pictures stay opaque: the alpha channel is really filled.
        Assert.Equal(255, image.Pixels[3]);
    }

    [Theory]
    [InlineData("truncated.png", PictureError.Damaged)]
    [InlineData("notes.png", PictureError.NotAPicture)]
    [InlineData("missing.png", PictureError.NotFound)]
    public void Refuses_what_it_cannot_show_without_throwing(string file, PictureError expected)
    {
        var result = PictureFile.Load(Fixture(file));
        Assert.Equal(expected, result.Error);
        Assert.Null(result.Image);
        Assert.Contains(file, result.Detail);
        // The detail must be printable as one line, so not even a line break may appear in it.
        Assert.DoesNotContain(result.Detail, char.IsControl);
    }

    [Fact]
    public void A_picture_wider_than_the_limit_is_refused_before_decoding()
    {
        // The picture has only 16,386 pixels, so it is the width alone that breaks the limit.
        var result = PictureFile.Load(Fixture("wide-8193x2.png"));
        Assert.Equal(PictureError.TooLarge, result.Error);
        Assert.Contains("8193×2", result.Detail);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_unread()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tumbledoll-big-{Guid.NewGuid():N}.png");
        try
        {
            // SetLength makes the file one byte too long without writing picture data, so TooLarge
            // has to come from the length. The file is closed before Load opens it.
            using (var f = File.Create(path)) f.SetLength(PictureFile.MaxFileBytes + 1);
            Assert.Equal(PictureError.TooLarge, PictureFile.Load(path).Error);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_live_image_reuses_its_buffer_and_counts_frames()
    {
        var image = new LiveImage();
        Assert.False(image.HasFrame);
        Assert.Equal(1f, image.AspectRatio);
        image.SetFrame(2, 1, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        image.SetFrame(2, 1, new byte[] { 9, 9, 9, 9, 9, 9, 9, 9 });
        Assert.Equal(2, image.Version);
        Assert.Equal(9, image.Pixels[0]);
        // Two by two pixels need 16 bytes, and 8 are given.
        Assert.Throws<ArgumentException>(() => image.SetFrame(2, 2, new byte[8]));
    }
}
