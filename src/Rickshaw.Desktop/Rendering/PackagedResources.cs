using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text;

namespace Rickshaw.Desktop;

/// <summary>
/// Reads a file out of the resources of a UI toolkit's assembly without loading it: the game's font
/// ships in such a package ("!AvaloniaResources", an index of paths, offsets and sizes, then the
/// files). Only the assembly's metadata is parsed; none of its code runs.
/// </summary>
internal static class PackagedResources
{
    private const string ResourceName = "!AvaloniaResources";
    private const int IndexVersion = 2;

    /// <summary>The file at <paramref name="path"/> ("/Assets/Inter-Regular.ttf") in <paramref name="assembly"/>'s resources, or null when either is missing.</summary>
    /// <exception cref="InvalidDataException">The resources are not laid out as expected.</exception>
    public static byte[]? Read(string assembly, string path)
    {
        if (!File.Exists(assembly))
        {
            return null;
        }

        using var stream = File.OpenRead(assembly);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        var directory = pe.PEHeaders.CorHeader?.ResourcesDirectory ?? default;
        if (directory.Size == 0 || !pe.PEHeaders.TryGetDirectoryOffset(directory, out var start))
        {
            return null;
        }

        var image = pe.GetEntireImage().GetContent();
        foreach (var handle in metadata.ManifestResources)
        {
            var resource = metadata.GetManifestResource(handle);
            if (!resource.Implementation.IsNil || metadata.GetString(resource.Name) != ResourceName)
            {
                continue;
            }

            var at = start + (int)resource.Offset;
            var length = Int(image, at);
            Check(at + 4 + (long)length <= image.Length);
            return Find(image.AsSpan(at + 4, length), path);
        }

        return null;
    }

    // The index: its length, a version, a count, then each file's path, offset and size; the files follow it.
    private static byte[]? Find(ReadOnlySpan<byte> resources, string path)
    {
        var indexLength = Int(resources, 0);
        Check(indexLength > 8 && 4 + (long)indexLength <= resources.Length && Int(resources, 4) == IndexVersion);
        var index = resources.Slice(4, indexLength);
        var files = resources[(4 + indexLength)..];
        var count = Int(index, 4);
        var p = 8;
        for (var i = 0; i < count; i++)
        {
            var name = String(index, ref p);
            var offset = Int(index, p);
            var size = Int(index, p + 4);
            p += 8;
            if (name == path)
            {
                Check(offset >= 0 && size >= 0 && (long)offset + size <= files.Length);
                return files.Slice(offset, size).ToArray();
            }
        }

        return null;
    }

    private static int Int(ReadOnlySpan<byte> bytes, int at)
    {
        Check(at >= 0 && at + 4 <= bytes.Length);
        return BitConverter.ToInt32(bytes.Slice(at, 4));
    }

    private static int Int(System.Collections.Immutable.ImmutableArray<byte> bytes, int at) => Int(bytes.AsSpan(), at);

    // A length-prefixed UTF-8 string, its length in 7-bit groups.
    private static string String(ReadOnlySpan<byte> bytes, ref int p)
    {
        var length = 0;
        for (var shift = 0; ; shift += 7)
        {
            Check(p < bytes.Length && shift < 35);
            var b = bytes[p++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        Check(length >= 0 && p + length <= bytes.Length);
        var s = Encoding.UTF8.GetString(bytes.Slice(p, length));
        p += length;
        return s;
    }

    private static void Check(bool ok)
    {
        if (!ok)
        {
            throw new InvalidDataException("the font package's resources are not laid out as this build reads them");
        }
    }
}
