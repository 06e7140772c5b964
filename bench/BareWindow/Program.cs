/*
 * Runs as one straight pass through Main: parse arguments, start SDL, create the window and
 * context, loop over frames, tear down, then report. Argument errors return 2 before SDL is
 * touched, a failed window or context returns 1, and a finished or closed run returns 0. The loop
 * collects one wall-clock time per frame in a list, while processor time is taken as a single
 * difference across the whole loop and divided by the number of listed frames.
 */
using System.Diagnostics;
using System.Globalization;
using SDL;
using Silk.NET.OpenGL;
using static SDL.SDL3;

namespace BareWindow;

/// <summary>
/// The floor the game's frames are measured against: an SDL3 window with the same OpenGL 3.3 core context
/// the game asks for, cleared and swapped each frame and nothing else. Takes the game's own
/// <c>--size WxH</c>, <c>--frames N</c>, <c>--no-vsync</c> and <c>--stats</c>, and prints its frame times
/// the same way (from a frame's start to the end of its swap, the first frame left out, and the processor
/// time a frame); <c>--fps N</c> waits after each frame to hold that rate, as the game's frame-rate target does.
/// </summary>
internal static unsafe class Program
{
    private static int Main(string[] args)
    {
        int width = 540;
        int height = 963;
        int frames = 600;
        bool vsync = true;
        bool stats = false;
        int fps = 0;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard requires a following value, so a trailing "--size" falls through to
                // the default case and is reported as an unknown argument. The value options below
                // work the same way.
                case "--size" when i + 1 < args.Length:
                    string[] parts = args[++i].Split('x');
                    // The separator is a lower-case x only: "540x963" gives two parts, while
                    // "540X963" stays one part and is rejected.
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out width) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out height))
                    {
                        Console.Error.WriteLine($"error: --size '{args[i]}' is not WxH");
                        return 2;
                    }

                    break;
                case "--frames" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], CultureInfo.InvariantCulture, out frames) || frames < 1)
                    {
                        Console.Error.WriteLine($"error: --frames '{args[i]}' is not a whole number of frames, 1 or more");
                        return 2;
                    }

                    break;
                case "--no-vsync":
                    vsync = false;
                    break;
                case "--stats":
                    stats = true;
                    break;
                case "--fps" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], CultureInfo.InvariantCulture, out fps) || fps < 1)
                    {
                        Console.Error.WriteLine($"error: --fps '{args[i]}' is not a whole number of frames a second, 1 or more");
                        return 2;
                    }

                    break;
                default:
                    Console.Error.WriteLine($"error: unknown argument '{args[i]}' (known: --size WxH, --frames N, --no-vsync, --fps N, --stats)");
                    return 2;
            }
        }

        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            Console.Error.WriteLine($"Cannot open a window: {SDL_GetError()}");
            return 1;
        }

        // SDL reads these attributes when it creates the window and context, so they must be set
        // before both calls.
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_FLAGS, (int)SDL_GLContextFlag.SDL_GL_CONTEXT_FORWARD_COMPATIBLE_FLAG);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        var window = SDL_CreateWindow("Bare window", width, height, SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        // A failed window leaves the context null too, so the one check below covers both
        // failures.
        var context = window is null ? null : SDL_GL_CreateContext(window);
        if (context is null)
        {
            Console.Error.WriteLine($"Cannot create an OpenGL 3.3 core window: {SDL_GetError()}");
            SDL_Quit();
            return 1;
        }

        SDL_GL_MakeCurrent(window, context);
        // The swap interval applies to the current context, so this has to follow
        // SDL_GL_MakeCurrent.
        SDL_GL_SetSwapInterval(vsync ? 1 : 0);
        var gl = GL.GetApi(name => SDL_GL_GetProcAddress(name));
        // Reserving room for the requested frames up front keeps the list from reallocating inside
        // the timed loop.
        var times = new List<double>(frames);
        var processorAtFirstFrame = TimeSpan.Zero;
        bool quit = false;
        for (int frame = 0; frame < frames && !quit; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            SDL_Event e;
            while (SDL_PollEvent(&e))
            {
                // A close request only ends the loop condition: the current frame is still drawn,
                // swapped and timed.
                quit |= e.Type is SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED;
            }

            int pixelWidth;
            int pixelHeight;
            // Asked again each frame because the window can be resized, and in pixels because a
            // high-density display can have more pixels than window units.
            SDL_GetWindowSizeInPixels(window, &pixelWidth, &pixelHeight);
            gl.Viewport(0, 0, (uint)pixelWidth, (uint)pixelHeight);
            gl.ClearColor(0.56f, 0.83f, 1f, 1f);
            gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
            SDL_GL_SwapWindow(window);
            if (frame > 0)
            {
                // Taken before the --fps wait, so the held time never counts as frame cost.
                times.Add(Stopwatch.GetElapsedTime(start).TotalSeconds);
            }
            else
            {
                // The processor baseline starts after the first swap, matching the frames that are
                // listed.
                processorAtFirstFrame = Environment.CpuUsage.TotalTime;
            }

            if (fps > 0)
            {
                // At --fps 60 a frame that took 4 ms leaves 16.667 - 4 = 12.667 ms, passed on as
                // about 12,667,000 ns; a frame over its budget gets no wait.
                double remaining = 1.0 / fps - Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (remaining > 0.0)
                {
                    SDL_DelayPrecise((ulong)(remaining * 1e9));
                }
            }
        }

        // Read before teardown so that destroying the context and window is not charged to the
        // frames. Processor time used during the --fps waits is included.
        double processor = (Environment.CpuUsage.TotalTime - processorAtFirstFrame).TotalSeconds;

        SDL_GL_DestroyContext(context);
        SDL_DestroyWindow(window);
        SDL_Quit();
        if (stats)
        {
            // Happens with --frames 1, or when the window is closed during the first frame; it
            // also keeps the division by the count below from meeting zero.
            if (times.Count == 0)
            {
                Console.WriteLine("Frame times (bare): no frames measured");
            }
            else
            {
                times.Sort();
                double mean = times.Average();
                // Nearest-rank percentile on the sorted list: 599 times give ceil(593.01) - 1 =
                // index 593, and a single time gives index 0.
                double p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Frame times (bare, {times.Count} frames): mean {mean * 1000.0:0.000} ms, 99th percentile {p99 * 1000.0:0.000} ms, processor {processor * 1000.0 / times.Count:0.000} ms a frame"));
            }
        }

        return 0;
    }
}
