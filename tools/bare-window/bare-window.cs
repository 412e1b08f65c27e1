// A bare SDL window of the game display's size that draws one frame and then only waits for events: the floor
// the app's idle figures are compared with. Usage: dotnet run tools/bare-window/bare-window.cs -- [IDLE_SECONDS]
// With 0 seconds it opens, draws and closes (the start-up and memory floor).
#:package ppy.SDL3-CS
#:property AllowUnsafeBlocks=true
using System.Diagnostics;
using SDL;
using static SDL.SDL3;

unsafe
{
    double seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 10;
    if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS)) { Console.Error.WriteLine(SDL_GetError()); return 1; }
    var window = SDL_CreateWindow("bare", 540, 960, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
    var renderer = SDL_CreateRenderer(window, (string?)null);
    SDL_SetRenderDrawColor(renderer, 10, 22, 36, 255);
    SDL_RenderClear(renderer);
    SDL_RenderPresent(renderer);
    var proc = Process.GetCurrentProcess();
    var cpu0 = proc.TotalProcessorTime;
    var wall = Stopwatch.StartNew();
    SDL_Event e;
    while (wall.Elapsed.TotalSeconds < seconds)
    {
        int left = (int)Math.Max(1, (seconds - wall.Elapsed.TotalSeconds) * 1000);
        if (SDL_WaitEventTimeout(&e, left) && e.Type == SDL_EventType.SDL_EVENT_QUIT) break;
    }
    proc.Refresh();
    if (seconds > 0)
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"Idle bare SDL window for {wall.Elapsed.TotalSeconds:F1} s: CPU {100 * (proc.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds:F2} % of one core"));
    SDL_DestroyRenderer(renderer);
    SDL_DestroyWindow(window);
    SDL_Quit();
    return 0;
}
