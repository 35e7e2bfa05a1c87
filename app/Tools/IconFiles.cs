using System.Buffers.Binary;
using System.Text;

namespace Tarn.App.Tools;

/// <summary>
/// The icon set packed for the two desktops that want one file: a Windows <c>.ico</c> and a macOS <c>.icns</c>,
/// both holding the PNG pictures as they are (each format takes PNG entries whole).
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes a Windows icon holds: its format stops at 256 px.</summary>
    public static readonly int[] IcoSizes = [16, 32, 48, 64, 128, 256];

    /// <summary>The macOS icon's entries: the type that names each and the size of its picture.</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>A Windows icon of the PNGs <paramref name="pngBySize"/> holds for <see cref="IcoSizes"/>.</summary>
    public static byte[] Ico(IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        ArgumentNullException.ThrowIfNull(pngBySize);
        const int header = 6;
        const int entry = 16;
        var pictures = IcoSizes.Select(size => (Size: size, Png: Picture(pngBySize, size))).ToArray();
        using var stream = new MemoryStream();
        Span<byte> head = stackalloc byte[header];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)pictures.Length);
        stream.Write(head);
        var offset = header + (entry * pictures.Length);
        Span<byte> item = stackalloc byte[entry];
        foreach (var (size, png) in pictures)
        {
            item.Clear();
            // A width or height of 0 says 256.
            item[0] = (byte)(size >= 256 ? 0 : size);
            item[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(item[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(item[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(item[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(item[12..], (uint)offset);
            stream.Write(item);
            offset += png.Length;
        }

        foreach (var (_, png) in pictures)
        {
            stream.Write(png);
        }

        return stream.ToArray();
    }

    /// <summary>A macOS icon of the PNGs <paramref name="pngBySize"/> holds for <see cref="IcnsEntries"/>.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        ArgumentNullException.ThrowIfNull(pngBySize);
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, size) in IcnsEntries)
        {
            var png = Picture(pngBySize, size);
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + png.Length));
            body.Write(head);
            body.Write(png);
        }

        using var file = new MemoryStream();
        Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)(8 + body.Length));
        file.Write(head);
        body.WriteTo(file);
        return file.ToArray();
    }

    private static byte[] Picture(IReadOnlyDictionary<int, byte[]> pngBySize, int size) =>
        pngBySize.TryGetValue(size, out var png) ? png : throw new ArgumentException($"the icon set has no {size} px picture", nameof(pngBySize));
}
