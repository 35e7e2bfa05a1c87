/*
 * Checks that RegularFile reads ordinary files and links to them, stops at the byte limit and
 * refuses everything else with a message that names the path. Files are laid out in a
 * ScratchFolder; xUnit builds a new instance of the class for each test case and disposes it
 * afterwards, so no case sees another's files. Cases that need named pipes, devices or /proc
 * return early, and so pass, where ScratchFolder.HasSpecialFiles is false.
 */
using System.Text;
using Engine.Assets;
using Engine.Tests.Support;

namespace Engine.Tests.Assets;

/// <summary>Files handed to the game are read only when they are regular files, and never past their limit.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly ScratchFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void ARegularFileAndALinkToOneAreReadWhole()
    {
        // The encoding writes a byte order mark, which must not show up in the text read back.
        // With it and the two-byte é the file has 19 bytes, well under the limit of 64.
        File.WriteAllText(_dir["level.json"], "{ \"name\": \"é\" }", new UTF8Encoding(true));
        var link = _dir.Link("link.json", _dir["level.json"]);

        Assert.Equal("{ \"name\": \"é\" }", RegularFile.ReadAllText(_dir["level.json"], 64));
        Assert.Equal("{ \"name\": \"é\" }", RegularFile.ReadAllText(link, 64));
        // Only with followLinks off is the link itself reported; by default the kind is that of
        // its target.
        Assert.Equal(FileKind.SymbolicLink, RegularFile.KindOf(link, followLinks: false));
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(link));
    }

    [Fact]
    public void AFileOfTheLimitIsReadAndOneByteMoreIsRefused()
    {
        // The limit is inclusive: 100 bytes pass at a limit of 100, and 101 are refused instead of
        // being cut short.
        File.WriteAllBytes(_dir["at.txt"], new byte[100]);
        File.WriteAllBytes(_dir["over.txt"], new byte[101]);

        Assert.Equal(100, RegularFile.ReadAllBytes(_dir["at.txt"], 100).Length);
        var refused = Assert.Throws<IOException>(() => RegularFile.ReadAllBytes(_dir["over.txt"], 100));
        Assert.Equal($"{_dir["over.txt"]} is larger than 100 bytes", refused.Message);
    }

    [Fact]
    public void TheSizeAFileReportsIsNotTrusted()
    {
        if (!ScratchFolder.HasSpecialFiles)
        {
            return;
        }

        // The kernel reports 0 bytes for this regular file, and it holds a few hundred.
        Assert.Equal(0, new FileInfo("/proc/self/status").Length);
        Assert.Contains("Name:", RegularFile.ReadAllText("/proc/self/status", 64 * 1024), StringComparison.Ordinal);
        // A check of the reported length alone would let this through, as 0 is below 16; the limit
        // has to hold for the bytes actually read.
        Assert.Throws<IOException>(() => RegularFile.ReadAllText("/proc/self/status", 16));
    }

    /// <summary>
    /// The first value is a label that the test turns into a path, or a device path used as it is.
    /// The second is the end of the expected message. For the link to the pipe it leaves out the
    /// target, whose scratch path is not known here.
    /// </summary>
    public static TheoryData<string, string> SpecialFiles => new()
    {
        { "fifo", "is a named pipe, not a regular file" },
        { "/dev/zero", "is a character device, not a regular file" },
        { "/dev/urandom", "is a character device, not a regular file" },
        { "link to /dev/zero", "(a link to /dev/zero) is a character device, not a regular file" },
        { "link to fifo", "is a named pipe, not a regular file" },
        { "folder", "is a folder, not a regular file" },
        { "missing", "does not exist" },
        { "dangling link", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void AnythingButARegularFileIsRefusedUnopenedNamingThePathAndWhatItIs(string what, string reason)
    {
        if (!ScratchFolder.HasSpecialFiles)
        {
            return;
        }

        var fifo = _dir.Fifo("pipe");
        Directory.CreateDirectory(_dir["folder"]);
        var path = what switch
        {
            "fifo" => fifo,
            "link to /dev/zero" => _dir.Link("zero.json", "/dev/zero"),
            "link to fifo" => _dir.Link("pipe.json", fifo),
            "folder" => _dir["folder"],
            "missing" => _dir["nothing.json"],
            "dangling link" => _dir.Link("gone.json", _dir["nothing.json"]),
            _ => what,
        };

        // Opening a named pipe for reading blocks until a writer appears, so the read runs through
        // Unblocked, which is given the pipe's path.
        var thrown = ScratchFolder.Unblocked(() => Record.Exception(() => RegularFile.ReadAllText(path, 1024 * 1024)), fifo);

        // Derived types are accepted as well, because a missing file is reported as
        // FileNotFoundException.
        var refused = Assert.IsAssignableFrom<IOException>(thrown);
        Assert.StartsWith(path, refused.Message, StringComparison.Ordinal);
        Assert.EndsWith(reason, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ControlCharactersInAPathAreEscapedInTheRefusal()
    {
        // The file is never created, so the refusal is the one for a missing path. The escape
        // character must come out as the four visible characters \x1b, with the rest of the name
        // unchanged.
        var path = _dir["level\u001b[2J.json"];

        var refused = Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllText(path, 1024));

        Assert.Equal($"{_dir.Path}{Path.DirectorySeparatorChar}level\\x1b[2J.json does not exist", refused.Message);
    }
}
