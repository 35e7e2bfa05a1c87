/*
 * Runs the log against a real file in a scratch folder, with the stream replaced by one that can
 * run out of room on demand. Log is static, so the constructor swaps its opener and turns its
 * console echo off, and Dispose puts both back after each test. A test opens the log, writes lines
 * through Log and then reads the files back from disk. FillingDisk stands between Log and the
 * file; FullWriter takes the place of standard error in the echo test.
 */
using Engine.Diagnostics;
using Engine.Tests.Support;

namespace Engine.Tests.Diagnostics;

/// <summary>The log file can never hurt the game: a full disk, a huge value, a log that would grow forever, a link.</summary>
public sealed class LogFileTests : IDisposable
{
    private readonly ScratchFolder _dir = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this and the echo flag hold the
    /// values from before the test changed them.
    /// </summary>
    private readonly Func<string, FileMode, Stream> _opener = Log.FileOpener;
    private readonly bool _echo = Log.EchoToConsole;
    /// <summary>
    /// The opener sets this, so it is null until Log.OpenFile has run, and each later opening
    /// replaces it with the newest stream.
    /// </summary>
    private FillingDisk? _disk;

    public LogFileTests()
    {
        Log.EchoToConsole = false;
        // With no buffer, bytes reach the file as they are written and a test can read them at
        // once. The share flags let the file be renamed or opened again while the log still holds
        // it.
        Log.FileOpener = (path, mode) => _disk = new FillingDisk(new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0));
    }

    private string LogPath => _dir["tarn.log"];

    public void Dispose()
    {
        // Closing comes first: it releases the handle before the scratch folder goes.
        Log.CloseFile();
        Log.FileOpener = _opener;
        Log.EchoToConsole = _echo;
        _dir.Dispose();
    }

    [Fact]
    public void AFullDiskDropsLinesWithoutThrowingAndSaysHowManyOnceThereIsRoomAgain()
    {
        Log.OpenFile(LogPath);
        Log.Info("before");
        // With no room left, each of the three lines below fails as a whole, hence the 3 in the
        // expected warning.
        _disk!.Room = 0;

        for (var i = 0; i < 3; i++)
        {
            Log.Info("lost");
        }

        _disk.Room = null;
        // The first line that fits again brings the warning with it, placed before the line itself
        // so that the gap shows where it happened.
        Log.Info("after");
        Log.Info("later");

        Assert.Equal(
            new[] { "INFO  before", "WARN  3 log lines were dropped: the log file could not be written (No space left on device)", "INFO  after", "INFO  later" },
            File.ReadAllLines(LogPath));
    }

    [Fact]
    public void ALineCutShortByTheFullDiskLeavesTheNextOnItsOwnLine()
    {
        Log.OpenFile(LogPath);
        Log.Info("before");
        // Ten bytes hold exactly "INFO  the " (4 letters, 2 spaces, 3 letters, 1 space). That
        // stump stays in the file, so the log has to end it with a line break before the warning.
        _disk!.Room = 10;

        Log.Info("the disk fills up in this line");
        _disk.Room = null;
        Log.Info("after");

        Assert.Equal(
            new[] { "INFO  before", "INFO  the ", "WARN  1 log line was dropped: the log file could not be written (No space left on device)", "INFO  after" },
            File.ReadAllLines(LogPath));
    }

    [Fact]
    public void AConsoleThatCannotBeWrittenCostsOnlyTheEcho()
    {
        var console = Console.Error;
        Log.OpenFile(LogPath);
        Log.EchoToConsole = true;
        Console.SetError(new FullWriter());
        try
        {
            Log.Warning("standard error is on a full disk");
        }
        finally
        {
            // Standard error belongs to the whole process, so it is restored even when the warning
            // throws.
            Console.SetError(console);
        }

        Assert.Equal(new[] { "WARN  standard error is on a full disk" }, File.ReadAllLines(LogPath));
    }

    [Fact]
    public void TheFileIsMovedAsideAtItsCapAndOneOldFileIsKept()
    {
        Log.OpenFile(LogPath);
        var line = new string('x', 8000);
        // About two and a half caps of text, so the file is moved aside twice and the second move
        // has to replace the first old file.
        var lines = (int)(Log.MaxFileBytes * 5 / 2 / 8000);

        for (var i = 0; i < lines; i++)
        {
            Log.Info($"{i:00000} {line}");
        }

        var current = File.ReadAllLines(LogPath);
        var old = File.ReadAllLines(LogPath + ".1");
        Assert.InRange(new FileInfo(LogPath).Length, 1, Log.MaxFileBytes);
        // A file is moved when the next line would not fit, so it ends less than one line short of
        // the cap. A line is 6 + 5 + 1 + 8000 characters and a line break, 8013 bytes, which 8100
        // covers.
        Assert.InRange(new FileInfo(LogPath + ".1").Length, Log.MaxFileBytes - 8100, Log.MaxFileBytes);
        Assert.Equal(new[] { "tarn.log", "tarn.log.1" }, Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // Whole lines only, and the newest of them: the old file ends where the current one begins.
        Assert.All(current.Concat(old), l => Assert.Matches("^INFO  [0-9]{5} x{8000}$", l));
        Assert.Equal($"{lines - 1:00000}", current[^1][6..11]);
        // Characters 6 to 10 are the counter after "INFO  ". Consecutive numbers across the two
        // files show that no line was lost or written twice in the move.
        Assert.Equal(int.Parse(old[^1][6..11], System.Globalization.CultureInfo.InvariantCulture) + 1, int.Parse(current[0][6..11], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ALineLoggedEveryFrameAllocatesNothing()
    {
        Log.OpenFile(LogPath);
        // These calls take the one-time costs, such as compiling the methods, so that the measured
        // loop sees only what a repeated line costs.
        for (var i = 0; i < 10; i++)
        {
            Log.Info("No Tile");
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Log.Info("No Tile");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // All 10 + 100 lines must be there: the zero above may not come from skipping repeats.
        Assert.Equal(110, File.ReadAllLines(LogPath).Length);
    }

    [Fact]
    public void AnOldLogPastTheCapIsMovedAsideAtTheFirstLine()
    {
        File.WriteAllBytes(LogPath, new byte[Log.MaxFileBytes]);

        Log.OpenFile(LogPath);
        Log.Info("a fresh start");

        Assert.Equal(new[] { "INFO  a fresh start" }, File.ReadAllLines(LogPath));
        Assert.Equal(Log.MaxFileBytes, new FileInfo(LogPath + ".1").Length);
    }

    [Fact]
    public void AHugeValueIsCutAtTheLineCapWithAMarkSayingHowMuchWasLeftOut()
    {
        var value = new string('9', 30 * 1024 * 1024);
        Log.OpenFile(LogPath);

        Log.Warning($"Stored amount '{value}' of Money is not a number");

        var written = Assert.Single(File.ReadAllLines(LogPath));
        // The cap counts the level and the text before the value, 21 characters here. What is left
        // out is the rest of the value plus the 26 characters after it.
        var shown = Log.MaxLineLength - "WARN  Stored amount '".Length;
        Assert.Equal($"WARN  Stored amount '{value[..shown]}… [cut: {value.Length - shown + "' of Money is not a number".Length} more characters]", written);
        // The mark is added beyond the cap, and 40 leaves room for it.
        Assert.InRange(Log.Recent[^1].Message.Length, Log.MaxLineLength, Log.MaxLineLength + 40);
    }

    [Fact]
    public void ControlCharactersAreEscapedWhileTheLinesOfAStackTraceStay()
    {
        Log.OpenFile(LogPath);

        Log.Error("level name \u001b]0;owned\u0007\u202e here\n   at Engine.Step()\r\n\tnext");

        Assert.Equal("ERROR level name \\x1b]0;owned\\x07\\u202e here\n   at Engine.Step()\r\n\tnext\n", File.ReadAllText(LogPath));
    }

    [Fact]
    public void TheLogIsNeverWrittenThroughALink()
    {
        File.WriteAllText(_dir["elsewhere.txt"], "someone's file\n");
        _dir.Link("tarn.log", _dir["elsewhere.txt"]);

        var refused = Assert.Throws<IOException>(() => Log.OpenFile(LogPath));
        // Logging after the refusal must neither throw nor reach the link's target.
        Log.Info("where does this go?");

        Assert.Equal($"{LogPath} is a symbolic link: the log is never written through one", refused.Message);
        Assert.Null(Log.FilePath);
        Assert.Equal("someone's file\n", File.ReadAllText(_dir["elsewhere.txt"]));
    }

    [Theory]
    [InlineData("fifo", "is a named pipe, not a regular file")]
    [InlineData("/dev/full", "is a character device, not a regular file")]
    [InlineData("folder", "is a folder, not a regular file")]
    public void ALogThatIsNoRegularFileIsRefusedWithoutWaiting(string what, string reason)
    {
        if (!ScratchFolder.HasSpecialFiles)
        {
            return;
        }

        var fifo = _dir.Fifo("tarn.fifo");
        Directory.CreateDirectory(_dir["folder"]);
        var path = what switch
        {
            "fifo" => fifo,
            "folder" => _dir["folder"],
            _ => what,
        };

        // Opening a named pipe can wait for its other end, so the call runs through Unblocked,
        // which is handed the pipe.
        var thrown = ScratchFolder.Unblocked(() => Record.Exception(() => Log.OpenFile(path)), fifo);

        Assert.Equal($"{path} {reason}", Assert.IsType<IOException>(thrown).Message);
        Assert.Null(Log.FilePath);
    }

    /// <summary>A disk with <see cref="Room"/> bytes left (no limit when null): a write past it puts in what fits, then fails as a full disk does.</summary>
    private sealed class FillingDisk(FileStream file) : Stream
    {
        public long? Room { get; set; }

        public override bool CanRead => false;

        public override bool CanSeek => true;

        public override bool CanWrite => true;

        public override long Length => file.Length;

        public override long Position
        {
            get => file.Position;
            set => file.Position = value;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // A null Room skips this branch, and a write that fills the room exactly still
            // succeeds.
            if (Room is { } room && buffer.Length > room)
            {
                file.Write(buffer[..(int)room]);
                Room = 0;
                throw new IOException("No space left on device");
            }

            file.Write(buffer);
            // Subtracting from null gives null, so an unlimited disk stays unlimited.
            Room -= buffer.Length;
        }

        public override long Seek(long offset, SeekOrigin origin) => file.Seek(offset, origin);

        public override void Flush() => file.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                // Closing the log must close the real file too, or its handle would outlive the
                // test.
                file.Dispose();
            }

            base.Dispose(disposing);
        }
    }

    /// <summary>Standard error on a full disk: every write fails.</summary>
    private sealed class FullWriter : TextWriter
    {
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;

        /// <summary>
        /// TextWriter's string and line overloads end in this method or the one below, so failing
        /// both fails them all.
        /// </summary>
        public override void Write(char value) => throw new IOException("No space left on device");

        public override void Write(char[] buffer, int index, int count) => throw new IOException("No space left on device");
    }
}
