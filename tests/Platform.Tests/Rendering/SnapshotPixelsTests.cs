using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class SnapshotPixelsTests
{
    [Fact]
    public void Blocks_average_as_premultiplied_colour_and_rows_turn_top_down()
    {
        // 4x2 samples, bottom row first: the bottom-left block is half-covered red, the right one clear.
        byte[] samples =
        [
            255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
            255, 0, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        ];
        var target = new Texture2D("Snapshot", 2, 1);

        SnapshotPixels.Downsample(samples, 4, 2, target);

        Assert.Equal(new byte[] { 255, 0, 0, 127, 0, 0, 0, 0 }, target.Pixels);
    }

    [Fact]
    public void Samples_that_do_not_cover_the_target_are_refused()
    {
        var target = new Texture2D("Snapshot", 2, 2);
        Assert.Throws<ArgumentException>(() => SnapshotPixels.Downsample(new byte[4 * 4 * 3], 4, 2, target));
    }

    [Fact]
    public void Rows_are_flipped()
    {
        // 1x2 target from 1x2 samples: bottom sample green, top sample blue.
        byte[] samples = [0, 255, 0, 255, 0, 0, 255, 255];
        var target = new Texture2D("Snapshot", 1, 2);

        SnapshotPixels.Downsample(samples, 1, 1, target);

        Assert.Equal(new byte[] { 0, 0, 255, 255, 0, 255, 0, 255 }, target.Pixels);
    }
}
