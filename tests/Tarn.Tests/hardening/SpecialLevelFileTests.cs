using Engine.Tests.Support;
using Tarn.Content.Levels;
using Tarn.Tests.Support;

namespace Tarn.Tests.Hardening;

/// <summary>
/// Level files that are no files: a named pipe would hang the game for good, a link to /dev/zero would read until
/// memory ran out, /dev/urandom forever. Each is refused unread, naming the file and what it is, and its slot plays
/// the stand-in level; the files around it load as usual.
/// </summary>
public sealed class SpecialLevelFileTests : IDisposable
{
    private readonly ScratchFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ANamedPipeOrADeviceAsALevelFileIsRefusedAndItsSlotPlaysTheStandIn()
    {
        if (!ScratchFolder.HasSpecialFiles)
        {
            return;
        }

        var fifo = _dir.Fifo("level01.json");
        File.CreateSymbolicLink(Path.Combine(_dir.Path, "level02.json"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(_dir.Path, "level03.json"), "/dev/urandom");
        File.Copy(Path.Combine(Repo.Levels, "level01.json"), Path.Combine(_dir.Path, "level04.json"));

        var library = ScratchFolder.Unblocked(() => LevelLibrary.Load(_dir.Path), fifo);

        Assert.Equal(new[] { "Open Road", "Open Road", "Open Road", "First Swap" }, library.Files.Select(f => f.Name));
        Assert.Equal(
            new[]
            {
                $"level01.json: $: cannot be read: {fifo} is a named pipe, not a regular file",
                $"level02.json: $: cannot be read: {_dir.Path}/level02.json (a link to /dev/zero) is a character device, not a regular file",
                $"level03.json: $: cannot be read: {_dir.Path}/level03.json (a link to /dev/urandom) is a character device, not a regular file",
            },
            library.Errors.Select(e => e.ToString()));
        Assert.Equal("level01.json could not be loaded; enjoy the walk.", library.Files[0].Hint);
    }
}
