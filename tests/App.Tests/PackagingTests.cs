/*
 * Checks the files under the packaging folder against each other and against the repository's
 * version. The PNG pictures of the hicolor set are the reference: they are decoded with Png to
 * check size and transparency, and the Windows and macOS icon files are then walked entry by entry
 * and must hold byte-for-byte copies of them. The menu entry is parsed by DesktopEntry, while the
 * AppStream entry is read as XML and compared with ReleaseTests.Version, the changelog heading and
 * the menu entry's file name. A last theory hands both Linux entries to external checkers and is
 * skipped where these are not installed.
 */
using System.Buffers.Binary;
using System.Text;
using System.Xml.Linq;

namespace App.Tests;

/// <summary>
/// What a desktop reads of the game: the icon set in every size (and packed for Windows and macOS), the menu
/// entry and the AppStream entry, which name the icon, the command and the version the game has.
/// </summary>
public class PackagingTests
{
    private static string Packaging => Path.Combine(Tarn.RepoRoot, "packaging");

    private static string DesktopFile => Path.Combine(Packaging, "linux", "io.tarn.Tarn.desktop");

    private static string MetainfoFile => Path.Combine(Packaging, "linux", "io.tarn.Tarn.metainfo.xml");

    private static string IconPath(int size) => Path.Combine(Packaging, "icons", "hicolor", $"{size}x{size}", "apps", "tarn.png");

    /// <summary>
    /// A size added here needs its PNG in the set, but does not reach the two packed icons: their
    /// tests keep size lists of their own, the Windows one without 512 and the macOS one without
    /// 48.
    /// </summary>
    public static TheoryData<int> IconSizes => new(16, 32, 48, 64, 128, 256, 512);

    /// <summary>The menu entry's keys, as a desktop reads them from its one group.</summary>
    internal static Dictionary<string, string> DesktopEntry()
    {
        var lines = File.ReadAllLines(DesktopFile);
        Assert.Equal("[Desktop Entry]", lines[0]);
        // Each line is cut at its first '=' only, so a value may hold more of them: "Exec=a b=c"
        // gives the key "Exec" and the value "a b=c". A key that occurs twice makes ToDictionary
        // throw, which fails the test that asked.
        return lines.Skip(1).Where(l => l.Contains('=', StringComparison.Ordinal) && !l.StartsWith('#'))
            .Select(l => l.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1], StringComparer.Ordinal);
    }

    [Theory]
    [MemberData(nameof(IconSizes))]
    public void TheIconSetHasAPictureOfEverySize(int size)
    {
        // Load gives a picture without an alpha channel an alpha of 255 throughout, so an RGB file
        // would load but fail at the corner below.
        var png = Png.Load(IconPath(size));

        Assert.Equal((size, size), (png.Width, png.Height));
        // A rounded plate: the corner shows the desktop behind it, the middle is the icon's own.
        Assert.Equal(0, png[0, 0].A);
        Assert.Equal(255, png[size / 2, size / 2].A);
    }

    [Fact]
    public void TheWindowsIconHoldsTheSetsPictures()
    {
        var ico = File.ReadAllBytes(Path.Combine(Packaging, "icons", "tarn.ico"));

        // An .ico file opens with three little-endian 16-bit numbers: a reserved 0, the type (1
        // for icons) and the count of entries. The 16-byte directory entries follow from byte 6,
        // so the second one starts at 22.
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // Width and height are one byte each and cannot hold 256, so the format writes that
            // size as 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(entry[0], entry[1]);
            // The offset counts from the start of the file, not from the directory. Comparing raw
            // bytes also proves that the entry is stored as PNG and not as a bitmap.
            Assert.True(ico.AsSpan(offset, length).SequenceEqual(File.ReadAllBytes(IconPath(size))), $"the {size} px picture of tarn.ico is not the set's");
            sizes.Add(size);
        }

        // The order counts here too: the same pictures in another order fail.
        Assert.Equal([16, 32, 48, 64, 128, 256], sizes);
    }

    [Fact]
    public void TheMacIconHoldsTheSetsPictures()
    {
        var icns = File.ReadAllBytes(Path.Combine(Packaging, "icons", "tarn.icns"));
        // Several types share a picture because ic11 to ic14 are the double-density forms: ic11 is
        // the 16-point icon at two pixels a point, hence 32 pixels, the same picture as icp5.
        var sizeOfType = new Dictionary<string, int>(StringComparer.Ordinal)
        {
            ["icp4"] = 16,
            ["icp5"] = 32,
            ["icp6"] = 64,
            ["ic07"] = 128,
            ["ic08"] = 256,
            ["ic09"] = 512,
            ["ic11"] = 32,
            ["ic12"] = 64,
            ["ic13"] = 256,
            ["ic14"] = 512,
        };

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // Unlike .ico, this format is big-endian, and the length in its header counts the whole
        // file, the 8 header bytes included.
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var seen = new List<string>();
        for (var pos = 8; pos < icns.Length;)
        {
            var type = Encoding.ASCII.GetString(icns, pos, 4);
            // An entry's length includes its own 8 bytes of type and length. An entry at 8 with
            // length 1008 has its picture in bytes 16 to 1015, and the next entry starts at 1016.
            // A length below 8 makes the slice throw, so the loop cannot stand still.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(pos + 4));
            Assert.True(sizeOfType.TryGetValue(type, out var size), $"tarn.icns holds an entry of the unknown type '{type}'");
            Assert.True(icns.AsSpan(pos + 8, length - 8).SequenceEqual(File.ReadAllBytes(IconPath(size))), $"the '{type}' picture of tarn.icns is not the set's {size} px one");
            seen.Add(type);
            pos += length;
        }

        // Sorting both sides lets the entries come in any order, while a missing or repeated type
        // still fails.
        Assert.Equal(sizeOfType.Keys.Order(StringComparer.Ordinal), seen.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheMenuEntryStartsTheGameWithItsIcon()
    {
        var entry = DesktopEntry();

        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Tarn", entry["Name"]);
        Assert.Equal("tarn", entry["Exec"]);
        Assert.Equal("false", entry["Terminal"]);
        // The icon the entry names is the set's, by the name of its files.
        Assert.Equal(Path.GetFileNameWithoutExtension(IconPath(64)), entry["Icon"]);
        Assert.Contains("Game", entry["Categories"].Split(';'));
    }

    [Fact]
    public void TheAppStreamEntryListsTheCurrentVersion()
    {
        var component = XDocument.Load(MetainfoFile).Root!;
        var changelog = File.ReadAllLines(Path.Combine(Tarn.RepoRoot, "CHANGELOG.md"));
        // Single fails on a missing heading and on a doubled one. What follows the prefix is the
        // release date, compared below as plain text, so even a trailing space would count as a
        // difference.
        var heading = changelog.Single(l => l.StartsWith($"## [{ReleaseTests.Version}] - ", StringComparison.Ordinal));

        // First goes by document order, so a new release must be put above the older ones.
        var newest = component.Element("releases")!.Elements("release").First();
        Assert.Equal(ReleaseTests.Version, newest.Attribute("version")!.Value);
        Assert.Equal(heading[$"## [{ReleaseTests.Version}] - ".Length..], newest.Attribute("date")!.Value);
        // The entry and the menu entry are one application: the id names the menu entry's file.
        Assert.Equal(Path.GetFileNameWithoutExtension(DesktopFile), component.Element("id")!.Value);
        Assert.Equal(Path.GetFileName(DesktopFile), component.Element("launchable")!.Value);
        Assert.Equal("tarn", component.Element("provides")!.Element("binary")!.Value);
        Assert.StartsWith("oars-", component.Element("content_rating")!.Attribute("type")!.Value, StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("desktop-file-validate", "desktop-file-utils", "linux/io.tarn.Tarn.desktop")]
    [InlineData("appstreamcli", "appstream", "linux/io.tarn.Tarn.metainfo.xml")]
    public void TheDesktopsOwnCheckerTakesTheEntry(string checker, string package, string file)
    {
        var program = Tarn.Find(checker);
        Skip.If(program is null, $"{checker} is not installed, so the entry is not checked (apt-get install {package}; .ci/run installs it)");

        // appstreamcli needs its subcommand before the file, and --no-net keeps the result from
        // depending on the network.
        string[] args = checker == "appstreamcli" ? ["validate", "--no-net", Path.Combine(Packaging, file)] : [Path.Combine(Packaging, file)];
        var result = Tarn.Start(program!, args);

        Assert.True(result.ExitCode == 0, $"{checker} refused {file} (exit {result.ExitCode}): {result.Output}{result.Error}");
    }
}
