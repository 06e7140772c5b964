/*
 * Compares the pixels left in the game's window after a run with a screenshot from the same run,
 * to show that partial drawing ends in the same picture as whole drawing. The test starts the
 * program, finds and taps its window with xdotool, waits for the stderr line that says the end is
 * being held, and then has WindowPixels copy the window through Xlib. The window must be read
 * during that hold, before the process ends and takes it away; the screenshot is loaded once the
 * exit code is known to be zero.
 */
using System.Runtime.InteropServices;

namespace TugOfWar.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class ChangedBoxesTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    [Fact]
    public void After_frames_drawn_box_by_box_the_window_shows_what_a_whole_frame_draws()
    {
        Display.SkipIfNone();
        Display.SkipIfNoXdotool();
        using var folder = new TempFolder();
        string whole = folder.File("whole.png");

        // Six seconds of the match, tapped for some of them; at the end the window keeps showing the last
        // frame for a while, and the screenshot is that frame drawn whole.
        using var program = DesktopProgram.Start(
            ["--frames", "360", "--size", "270x480", "--screenshot", whole, "--data-dir", folder.File("data")],
            env => env["TUGOFWAR_TEST_STALL_FRAME"] = "end:8000");
        // With --sync the search blocks until a visible match exists; it can print several ids,
        // one a line, and the first is taken.
        string window = Xdotool.Run(Wait, "search", "--sync", "--onlyvisible", "--pid", program.Id.ToString(), "--name", "Tug of War")
            .Split('\n')[0];
        // Pulls move the characters, the rope and the counters while the boxes are drawn.
        Xdotool.Run(Wait, "mousemove", "--window", window, "135", "300");
        // Twenty-five clicks 60 ms apart last about 1.5 s, so they cover only part of the run.
        Xdotool.Run(Wait, "click", "--repeat", "25", "--delay", "60", "1");
        var deadline = DateTime.UtcNow + Wait;
        while (!program.Stderr.Exists(line => line.Contains("the end of the run held", StringComparison.Ordinal)))
        {
            // A program that has already ended fails here at once instead of using up the whole
            // wait.
            Assert.True(DateTime.UtcNow < deadline && !program.HasExited, "the run never reached its end: " + string.Join('\n', program.Stderr));
            Thread.Sleep(50);
        }

        var (width, height, pixels) = WindowPixels.Read(Convert.ToUInt64(window, System.Globalization.CultureInfo.InvariantCulture));
        int code = program.WaitForExit(Wait);
        Assert.True(code == 0, string.Join('\n', program.Stderr));
        // Skipping comes after the exit code check, so a failed run still fails; where frames are
        // drawn whole the comparison would prove nothing about boxes.
        Assert.SkipUnless(program.Stderr.Exists(line => line.Contains("only what changes is drawn", StringComparison.Ordinal)), "this display draws every frame whole");

        var expected = Screenshot.Load(whole);
        // Sizes go first because the loop uses the window's width and height to index both arrays.
        Assert.Equal((expected.Width, expected.Height), (width, height));
        int differing = 0;
        for (int i = 0; i < width * height; i++)
        {
            if (pixels[i * 3] != expected.Data[i * 3] || pixels[i * 3 + 1] != expected.Data[i * 3 + 1] || pixels[i * 3 + 2] != expected.Data[i * 3 + 2])
            {
                differing++;
            }
        }

        Assert.Equal(0, differing);
    }
}

/// <summary>What an X window shows, read from the X server as the player sees it (Xlib's XGetImage).</summary>
internal static partial class WindowPixels
{
    /// <summary>
    /// Xlib's format for whole packed pixels, as opposed to separate bit planes.
    /// </summary>
    private const int ZPixmap = 2;

    /// <summary>The window's pixels as RGB rows from the top; the window must be true-colour, 32 bits a pixel.</summary>
    public static (int Width, int Height, byte[] Rgb) Read(ulong window)
    {
        nint display = XOpenDisplay(null);
        Assert.True(display != 0, "cannot open the X display");
        try
        {
            Assert.True(XGetWindowAttributes(display, window, out var attributes) != 0, "no such window");
            // The all-ones mask asks for every bit plane; a cleared bit would read as zero in each
            // pixel.
            nint image = XGetImage(display, window, 0, 0, (uint)attributes.Width, (uint)attributes.Height, ulong.MaxValue, ZPixmap);
            Assert.True(image != 0, "the window's pixels cannot be read");
            var header = Marshal.PtrToStructure<XImage>(image);
            Assert.Equal(32, header.BitsPerPixel);
            var rgb = new byte[header.Width * header.Height * 3];
            // A server row may be padded beyond four bytes a pixel, so rows are stepped by
            // BytesPerLine and not by width.
            var row = new byte[header.BytesPerLine];
            for (int y = 0; y < header.Height; y++)
            {
                Marshal.Copy(header.Data + y * header.BytesPerLine, row, 0, row.Length);
                for (int x = 0; x < header.Width; x++)
                {
                    // The server's own byte order, which a local Xvfb shares with this process.
                    uint pixel = BitConverter.ToUInt32(row, x * 4);
                    // The result has no padding: in a window 270 wide, x = 2 and y = 1 give (270 +
                    // 2) * 3 = 816.
                    int o = (y * header.Width + x) * 3;
                    rgb[o] = Channel(pixel, (uint)header.RedMask);
                    rgb[o + 1] = Channel(pixel, (uint)header.GreenMask);
                    rgb[o + 2] = Channel(pixel, (uint)header.BlueMask);
                }
            }

            return (header.Width, header.Height, rgb);
        }
        finally
        {
            XCloseDisplay(display);
        }

        // Shifts the masked bits down to bit 0: mask 0xFF00 has 8 trailing zeros, so pixel
        // 0x123456 gives 0x3400 >> 8 = 0x34.
        static byte Channel(uint pixel, uint mask) => (byte)((pixel & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask));
    }

    /// <summary>
    /// Mirrors the head of Xlib's XImage, so the order and width of the fields must stay;
    /// PtrToStructure copies just the fields declared here.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public nint Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
        public nuint RedMask;
        public nuint GreenMask;
        public nuint BlueMask;
    }

    // Only the size is read; the rest of Xlib's struct is room for it to fill.
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
        /// <summary>
        /// Adds 256 bytes, more than the native struct needs on 64-bit Linux; with too little room
        /// Xlib would write past the end.
        /// </summary>
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 32)]
        public long[] Rest;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    /// <summary>
    /// DllImport, because the ByValArray field needs the runtime's own struct marshalling, which
    /// LibraryImport does not generate.
    /// </summary>
    [DllImport("libX11.so.6")]
    private static extern int XGetWindowAttributes(nint display, ulong window, out XWindowAttributes attributes);

    [LibraryImport("libX11.so.6")]
    private static partial nint XGetImage(nint display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
}
