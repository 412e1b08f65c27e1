// A bare ppy.SDL3-CS window of the game display's size, nothing of the app in it: the floor the app's window
// figures are compared with.
//   idle SECONDS              draws one frame, then only waits for events; prints its CPU
//   start                     opens, draws one frame and closes (the start-up and memory floor)
//   replay DIR [FIRST LAST]   draws the frames the development build recorded (--record-frames DIR) at 60 a
//                             second, the same calls in the same order; prints the frame rate and the CPU a frame
using System.Diagnostics;
using System.Globalization;
using SDL;
using static SDL.SDL3;

// Everything runs in one unsafe block because SDL takes raw pointers to events, rects and
// vertices. The window, the renderer and the first frame are common to the modes. A mode word
// other than idle or replay skips both branches and goes straight to the teardown.
unsafe
{
    var inv = CultureInfo.InvariantCulture;
    string mode = args.Length > 0 ? args[0] : "start";
    if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS)) { Console.Error.WriteLine(SDL_GetError()); return 1; }
    var window = SDL_CreateWindow("bare", 540, 960, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
    var renderer = SDL_CreateRenderer(window, (string?)null);
    // With vsync off, presenting does not wait for the display, so the replay's own clock sets the
    // pace.
    SDL_SetRenderVSync(renderer, 0);
    SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
    SDL_SetRenderDrawColor(renderer, 10, 22, 36, 255);
    SDL_RenderClear(renderer);
    SDL_RenderPresent(renderer);
    var proc = Process.GetCurrentProcess();
    SDL_Event e;
    if (mode == "idle")
    {
        double seconds = args.Length > 1 ? double.Parse(args[1], inv) : 10;
        var cpu0 = proc.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            // The floor of 1 ms keeps the last fraction from becoming a zero timeout: 0.4 ms left
            // would truncate to 0 and the loop would spin, adding to the CPU being measured. An
            // event ends the wait early, and the next pass works out the rest afresh.
            int left = (int)Math.Max(1, (seconds - wall.Elapsed.TotalSeconds) * 1000);
            if (SDL_WaitEventTimeout(&e, left) && e.Type == SDL_EventType.SDL_EVENT_QUIT) break;
        }
        // Refresh drops what the Process object has cached before the second reading. 0.05 s of
        // CPU over 10 s prints as 0.50 %.
        proc.Refresh();
        Console.WriteLine(string.Create(inv,
            $"Idle bare SDL window for {wall.Elapsed.TotalSeconds:F1} s: CPU {100 * (proc.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds:F2} % of one core"));
    }
    else if (mode == "replay")
    {
        // Names are replayed in ordinal order, which matches the numbers only while they have
        // equal width: frame-10 sorts before frame-2.
        var files = Directory.GetFiles(args[1], "frame-*.bin").Order(StringComparer.Ordinal).ToList();
        // The range counts only when both ends are given; a lone FIRST is ignored.
        int first = args.Length > 3 ? int.Parse(args[2], inv) : 1, last = args.Length > 3 ? int.Parse(args[3], inv) : files.Count;
        // [6..] cuts off "frame-", so frame-12 gives 12. The chosen files are read into memory
        // here, which keeps disk reads out of the timing.
        var frames = files.Where(f => int.Parse(Path.GetFileNameWithoutExtension(f)[6..], inv) is var n && n >= first && n <= last)
            .Select(File.ReadAllBytes).ToList();
        if (frames.Count == 0) { Console.Error.WriteLine("no recorded frames"); return 1; }
        // Glyph pages: the same size and format, white with a varying alpha.
        var textures = new Dictionary<int, nint>();
        // Makes a page the first time a recorded id is drawn and returns the cached one
        // afterwards.
        SDL_Texture* Texture(int id)
        {
            if (textures.TryGetValue(id, out var t)) return (SDL_Texture*)t;
            var tex = SDL_CreateTexture(renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, 1024, 1024);
            SDL_SetTextureBlendMode(tex, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            SDL_SetTextureScaleMode(tex, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            var px = new uint[1024 * 1024];
            // The low three bytes are white and the top byte is alpha: pixel 9 gives 279 % 256 =
            // 23.
            for (int i = 0; i < px.Length; i++) px[i] = 0x00FFFFFFu | (uint)(i * 31 % 256) << 24;
            fixed (uint* p = px) SDL_UpdateTexture(tex, null, (nint)p, 1024 * 4);
            textures[id] = (nint)tex;
            return tex;
        }
        int triangles = 0, calls = 0;
        void Draw(byte[] frame)
        {
            using var r = new BinaryReader(new MemoryStream(frame));
            // Four leading floats are read only to bring the reader to the first op.
            r.ReadSingle(); r.ReadSingle(); r.ReadSingle(); r.ReadSingle();
            SDL_SetRenderDrawColor(renderer, 10, 22, 36, 255);
            SDL_RenderClear(renderer);
            // Op 0 ends the frame, 1 sets the clip, and any other value is a geometry call:
            // texture id, vertex count and bytes, index count and bytes. The reads must keep this
            // order.
            for (int op = r.ReadInt32(); op != 0; op = r.ReadInt32())
            {
                if (op == 1)
                {
                    var rect = new SDL_Rect { x = r.ReadInt32(), y = r.ReadInt32(), w = r.ReadInt32(), h = r.ReadInt32() };
                    SDL_SetRenderClipRect(renderer, &rect);
                    continue;
                }
                int tex = r.ReadInt32();
                // The counts are of items, not bytes: 6 indices take 24 bytes. The vertex bytes
                // are used as SDL_Vertex memory unchanged.
                var vs = r.ReadBytes(r.ReadInt32() * sizeof(SDL_Vertex));
                var ix = r.ReadBytes(r.ReadInt32() * sizeof(int));
                fixed (byte* v = vs)
                fixed (byte* i = ix)
                    SDL_RenderGeometry(renderer, tex == 0 ? null : Texture(tex), (SDL_Vertex*)v, vs.Length / sizeof(SDL_Vertex), (int*)i, ix.Length / sizeof(int));
                triangles += ix.Length / sizeof(int) / 3;
                calls++;
            }
            // The clip is renderer state that outlives the frame, so it is cleared here or it
            // would cut the next frame's first calls.
            SDL_SetRenderClipRect(renderer, null);
            SDL_RenderPresent(renderer);
        }
        // Once unmeasured, so the textures exist and the driver has compiled what it needs.
        foreach (var f in frames) Draw(f);
        triangles = calls = 0;
        var intervals = new List<double>();
        var clock = Stopwatch.StartNew();
        var cpu0 = proc.TotalProcessorTime;
        // A next of 0 starts the first frame at once, and NaN marks that no frame precedes it, so
        // N frames give N - 1 intervals.
        double next = 0, lastAt = double.NaN;
        foreach (var f in frames)
        {
            // Waits coarsely, then precisely: with 10.5 ms left the event wait takes 9 ms and
            // SDL_DelayPrecise the remainder.
            for (double left = next - clock.Elapsed.TotalSeconds; left > 0; left = next - clock.Elapsed.TotalSeconds)
            {
                if (left > 0.002) SDL_WaitEventTimeout(&e, (int)Math.Floor((left - 0.001) * 1000));
                else SDL_DelayPrecise((ulong)(left * 1e9));
            }
            double at = clock.Elapsed.TotalSeconds;
            if (!double.IsNaN(lastAt)) intervals.Add(at - lastAt);
            lastAt = at;
            // Counted from the actual start, so a late frame pushes back the following ones
            // instead of causing a burst to catch up.
            next = at + 1 / 60.0;
            while (SDL_PollEvent(&e)) { }
            Draw(f);
        }
        proc.Refresh();
        double cpu = (proc.TotalProcessorTime - cpu0).TotalSeconds;
        intervals.Sort();
        // Nearest rank in the sorted list: 50 intervals give ceil(49.5) - 1 = 49, the longest. The
        // empty case is apart because its index would be -1.
        double p99 = intervals.Count == 0 ? 0 : intervals[(int)Math.Ceiling(intervals.Count * 0.99) - 1] * 1000;
        Console.WriteLine(string.Create(inv,
            $"Bare SDL window drawing {frames.Count} recorded frames: {intervals.Count / intervals.Sum():F1} fps, interval p99 {p99:F1} ms; per frame {1000 * cpu / frames.Count:F2} ms of CPU, {calls / (double)frames.Count:F0} geometry calls and {triangles / (double)frames.Count:F0} triangles"));
    }
    // The renderer goes before its window and takes the cached textures with it.
    SDL_DestroyRenderer(renderer);
    SDL_DestroyWindow(window);
    SDL_Quit();
    return 0;
}
