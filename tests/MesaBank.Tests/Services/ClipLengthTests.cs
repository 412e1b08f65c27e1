/*
 * Pins down how ClipLength.Read behaves on files that are huge, malformed or not regular files at
 * all. Each case builds its file in a temporary directory and then asks for the length. The huge
 * file must give the real clip's length at little memory cost, while the others must give 0
 * instead of an exception or a hang.
 */
using System.Diagnostics;
using MesaBank.Engine;
using MesaBank.Services;

namespace MesaBank.Tests.Services;

/// <summary>A clip's length comes from a few reads at its ends, whatever the file is.</summary>
public sealed class ClipLengthTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test case, so the Guid gives each case its own directory, and
    /// Dispose removes it with its contents.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mesabank-clip-" + Guid.NewGuid().ToString("N"));

    public ClipLengthTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void A_gigabyte_clip_is_read_at_its_two_ends_only()
    {
        // A real clip's first and last pages around a sparse gigabyte: the length is the clip's own.
        var clip = File.ReadAllBytes(Assets.Path("sounds", "music", "soundtrack1.ogg"));
        float expected = ClipLength.Read(Assets.Path("sounds", "music", "soundtrack1.ogg"));
        Assert.True(expected > 1);
        var path = Path.Combine(dir, "huge.ogg");
        using (var fs = new FileStream(path, FileMode.CreateNew))
        {
            fs.Write(clip, 0, ClipLength.Window);
            fs.SetLength(1L << 30);
            fs.Position = fs.Length - ClipLength.Window;
            // Puts the clip's last Window bytes at the very end of the file. The clip must be at
            // least Window bytes long, or the offset goes negative and the write throws.
            fs.Write(clip, clip.Length - ClipLength.Window, ClipLength.Window);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(expected, ClipLength.Read(path));
        // The counter covers this thread alone, so Read has to be called directly here. The limit
        // is 1 MiB against a 1 GiB file.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1 << 20);
    }

    /// <summary>
    /// In the negative chunk, F8 FF FF FF is -8 as a signed little-endian size. Added to the 8
    /// bytes of the chunk header it gives a step of 0, which would keep a simple chunk walker in
    /// place forever.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", Array.Empty<byte>() },
        { "riff with a negative chunk", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. "LIST"u8, 0xF8, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0] },
        { "riff cut in its format", [.. "RIFF"u8, 0, 0, 0, 0, .. "WAVE"u8, .. "fmt "u8, 16, 0, 0, 0, 1, 0] },
        { "ogg without its header", [.. "OggS"u8, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "neither", new byte[100] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_file_that_is_no_clip_has_no_length(string name, byte[] content)
    {
        var path = Path.Combine(dir, name + ".ogg");
        File.WriteAllBytes(path, content);
        Assert.Equal(0, ClipLength.Read(path));
    }

    [Fact]
    public async Task A_pipe_in_a_clips_place_is_not_waited_on()
    {
        var path = Path.Combine(dir, "pipe.ogg");
        // ExitCode throws while the process still runs, so it is read only after WaitForExit has
        // succeeded.
        using (var mk = Process.Start(new ProcessStartInfo("mkfifo", $"\"{path}\"") { UseShellExecute = false })!)
            Assert.True(mk.WaitForExit(10_000) && mk.ExitCode == 0);
        // Opening a pipe for reading normally blocks until a writer comes, so the read runs on
        // another thread and the test can give up after 10 seconds.
        var read = Task.Run(() => ClipLength.Read(path));
        Assert.True(await Task.WhenAny(read, Task.Delay(10_000)) == read, "the read waited for a writer");
        Assert.Equal(0, await read);
    }
}
