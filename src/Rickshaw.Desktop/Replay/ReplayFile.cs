using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>What a run starts from, as a replay needs it: the scene, the rickshaw, the ads, the seed and the saved progress.</summary>
internal sealed record ReplayHeader
{
    /// <summary>The scene the run started in.</summary>
    public required string Scene { get; init; }

    /// <summary>The rickshaw chosen for the run.</summary>
    public int Rickshaw { get; init; }

    /// <summary>Whether the house ads were off.</summary>
    public bool NoAds { get; init; }

    /// <summary>The --seed of the run (the monkey's), or null.</summary>
    public int? Seed { get; init; }

    /// <summary>Whether the run was played in the window (scenes built on a worker) or headless.</summary>
    public bool Window { get; init; }

    /// <summary>The saved progress the run started from.</summary>
    public required Dictionary<string, int> Store { get; init; }

    /// <summary>How many keys, pointer buttons, pad buttons and pad axes each frame's input holds: a build with other controls cannot play the file.</summary>
    public required int[] Layout { get; init; }
}

/// <summary>One recorded frame: its real time, the window size, the input the devices gave, and whether a scene activated at its end.</summary>
internal readonly record struct ReplayFrame(float RealDelta, int Width, int Height, int Input, bool Activated, ulong? Hash);

/// <summary>A whole recording, read and checked.</summary>
internal sealed record Replay(ReplayHeader Header, IReadOnlyList<ReplayFrame> Frames, IReadOnlyList<InputState> Inputs, ulong FinalHash);

/// <summary>The replay file: a versioned header, one record per frame that changed what the engine was given, and an end record with the final hash.</summary>
/// <remarks>
/// Layout (little-endian): the 16-byte magic, the format version (u16), the header as length-prefixed
/// JSON, then per frame a tag byte whose bits say which of delta (f32), size (two i32) and input follow
/// and whether a scene activated or a hash (u64) is kept for that frame, and finally the end tag with
/// the frame count (i64) and the final hash (u64). A recording cut short has no end record.
/// </remarks>
internal static class ReplayFile
{
    /// <summary>The format this build writes and plays.</summary>
    public const int Version = 1;

    /// <summary>Frames between the hashes a run prints and a recording keeps.</summary>
    public const int HashInterval = 600;

    // A replay of hours of play is a few megabytes; anything far past this is not one.
    private const int MaxFileBytes = 512 << 20;

    private const byte DeltaChanged = 0x01;
    private const byte SizeChanged = 0x02;
    private const byte InputChanged = 0x04;
    private const byte SceneActivated = 0x08;
    private const byte HashKept = 0x10;
    private const byte KnownBits = 0x1F;
    private const byte EndTag = 0xFF;

    private static ReadOnlySpan<byte> Magic => "RICKSHAW-REPLAY\n"u8;

    /// <summary>The layout of this build's input.</summary>
    public static int[] CurrentLayout()
    {
        var s = new InputState();
        return [s.Keys.Length, s.PointerButtons.Length, s.PadButtons.Length, s.PadAxes.Length];
    }

    /// <summary>Reads and checks a whole replay; null with the reason (one line) when it cannot be played.</summary>
    public static Replay? Read(string path, out string? problem)
    {
        var read = DataFile.ReadBounded(path, MaxFileBytes);
        if (read.Bytes is not { } bytes)
        {
            problem = read.Missing ? "does not exist" : read.Problem;
            return null;
        }

        try
        {
            return Parse(bytes, out problem);
        }
        catch (EndOfStreamException)
        {
            problem = "is cut short (the header ends early)";
            return null;
        }
    }

    private static Replay? Parse(byte[] bytes, out string? problem)
    {
        if (bytes.Length < Magic.Length + 2 || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
        {
            problem = "is not a Rickshaw replay";
            return null;
        }

        using var reader = new BinaryReader(new MemoryStream(bytes, Magic.Length, bytes.Length - Magic.Length));
        var version = reader.ReadUInt16();
        if (version > Version)
        {
            problem = $"was recorded by a newer build (replay format {version}; this build plays format {Version})";
            return null;
        }

        if (version < 1)
        {
            problem = $"is not a Rickshaw replay (format {version})";
            return null;
        }

        var headerLength = reader.ReadInt32();
        if (headerLength <= 0)
        {
            problem = "has a damaged header";
            return null;
        }

        if (headerLength > reader.BaseStream.Length - reader.BaseStream.Position)
        {
            throw new EndOfStreamException();
        }

        ReplayHeader? header;
        try
        {
            header = JsonSerializer.Deserialize(reader.ReadBytes(headerLength), ReplayJsonContext.Default.ReplayHeader);
        }
        catch (JsonException e)
        {
            problem = $"has a damaged header ({e.Message})";
            return null;
        }

        if (header is null || header.Scene is null || header.Store is null || header.Layout is null)
        {
            problem = "has a damaged header";
            return null;
        }

        var layout = CurrentLayout();
        if (!header.Layout.AsSpan().SequenceEqual(layout))
        {
            problem = $"was recorded by a build with other controls (input layout {string.Join('/', header.Layout)}; this build has {string.Join('/', layout)})";
            return null;
        }

        var frames = new List<ReplayFrame>();
        var inputs = new List<InputState> { new() };
        var delta = 0f;
        int width = UiLayout.ReferenceWidth, height = UiLayout.ReferenceHeight;
        try
        {
            while (true)
            {
                var tag = reader.ReadByte();
                if (tag == EndTag)
                {
                    var count = reader.ReadInt64();
                    var final = reader.ReadUInt64();
                    if (count != frames.Count || reader.BaseStream.Position != reader.BaseStream.Length)
                    {
                        problem = $"is damaged (its end record says {count} frames; it holds {frames.Count})";
                        return null;
                    }

                    problem = null;
                    return new Replay(header, frames, inputs, final);
                }

                if ((tag & ~KnownBits) != 0)
                {
                    problem = $"is damaged at frame {frames.Count + 1}";
                    return null;
                }

                if ((tag & DeltaChanged) != 0)
                {
                    delta = reader.ReadSingle();
                }

                if ((tag & SizeChanged) != 0)
                {
                    width = reader.ReadInt32();
                    height = reader.ReadInt32();
                }

                if ((tag & InputChanged) != 0)
                {
                    var state = new InputState();
                    ReadInput(reader, state);
                    inputs.Add(state);
                }

                ulong? hash = (tag & HashKept) != 0 ? reader.ReadUInt64() : null;
                frames.Add(new ReplayFrame(delta, width, height, inputs.Count - 1, (tag & SceneActivated) != 0, hash));
            }
        }
        catch (EndOfStreamException)
        {
            problem = $"is cut short after {frames.Count} frames (the recording did not finish)";
            return null;
        }
    }

    /// <summary>Writes a recording as the run goes, so that a run cut short leaves a file that says so.</summary>
    internal sealed class Writer : IDisposable
    {
        private readonly BinaryWriter _out;
        private readonly InputState _last = new();
        private float _lastDelta = float.NaN;
        private int _lastWidth = UiLayout.ReferenceWidth;
        private int _lastHeight = UiLayout.ReferenceHeight;
        private long _frames;

        public Writer(Stream stream, ReplayHeader header)
        {
            _out = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: false);
            _out.Write(Magic);
            _out.Write((ushort)Version);
            var json = JsonSerializer.SerializeToUtf8Bytes(header, ReplayJsonContext.Default.ReplayHeader);
            _out.Write(json.Length);
            _out.Write(json);
        }

        public void Frame(float realDelta, int width, int height, InputState input, bool activated, ulong? hash)
        {
            byte tag = 0;
            tag |= BitConverter.SingleToUInt32Bits(realDelta) != BitConverter.SingleToUInt32Bits(_lastDelta) ? DeltaChanged : (byte)0;
            tag |= width != _lastWidth || height != _lastHeight ? SizeChanged : (byte)0;
            tag |= !SameInput(input, _last) ? InputChanged : (byte)0;
            tag |= activated ? SceneActivated : (byte)0;
            tag |= hash.HasValue ? HashKept : (byte)0;
            _out.Write(tag);
            if ((tag & DeltaChanged) != 0)
            {
                _out.Write(realDelta);
                _lastDelta = realDelta;
            }

            if ((tag & SizeChanged) != 0)
            {
                _out.Write(width);
                _out.Write(height);
                (_lastWidth, _lastHeight) = (width, height);
            }

            if ((tag & InputChanged) != 0)
            {
                WriteInput(_out, input);
                _last.CopyFrom(input);
            }

            if (hash is { } h)
            {
                _out.Write(h);
            }

            _frames++;
        }

        public void End(ulong finalHash)
        {
            _out.Write(EndTag);
            _out.Write(_frames);
            _out.Write(finalHash);
            _out.Flush();
        }

        public void Dispose() => _out.Dispose();
    }

    private static bool SameInput(InputState a, InputState b) =>
        a.Keys.AsSpan().SequenceEqual(b.Keys) && a.PointerButtons.AsSpan().SequenceEqual(b.PointerButtons)
        && a.PadButtons.AsSpan().SequenceEqual(b.PadButtons) && BitsEqual(a.PadAxes, b.PadAxes)
        && BitsEqual(a.Pointer.X, b.Pointer.X) && BitsEqual(a.Pointer.Y, b.Pointer.Y) && BitsEqual(a.Wheel, b.Wheel)
        && a.PadConnected == b.PadConnected && a.Focused == b.Focused;

    private static bool BitsEqual(float a, float b) => BitConverter.SingleToUInt32Bits(a) == BitConverter.SingleToUInt32Bits(b);

    private static bool BitsEqual(float[] a, float[] b)
    {
        for (var i = 0; i < a.Length; i++)
        {
            if (!BitsEqual(a[i], b[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static void WriteInput(BinaryWriter w, InputState s)
    {
        WriteBits(w, s.Keys);
        WriteBits(w, s.PointerButtons);
        WriteBits(w, s.PadButtons);
        w.Write(s.Pointer.X);
        w.Write(s.Pointer.Y);
        w.Write(s.Wheel);
        foreach (var axis in s.PadAxes)
        {
            w.Write(axis);
        }

        w.Write((byte)((s.PadConnected ? 1 : 0) | (s.Focused ? 2 : 0)));
    }

    private static void ReadInput(BinaryReader r, InputState s)
    {
        ReadBits(r, s.Keys);
        ReadBits(r, s.PointerButtons);
        ReadBits(r, s.PadButtons);
        var x = r.ReadSingle();
        var y = r.ReadSingle();
        s.Pointer = new System.Numerics.Vector2(x, y);
        s.Wheel = r.ReadSingle();
        for (var i = 0; i < s.PadAxes.Length; i++)
        {
            s.PadAxes[i] = r.ReadSingle();
        }

        var flags = r.ReadByte();
        s.PadConnected = (flags & 1) != 0;
        s.Focused = (flags & 2) != 0;
    }

    private static void WriteBits(BinaryWriter w, bool[] bits)
    {
        for (var i = 0; i < bits.Length; i += 8)
        {
            byte b = 0;
            for (var j = 0; j < 8 && i + j < bits.Length; j++)
            {
                b |= bits[i + j] ? (byte)(1 << j) : (byte)0;
            }

            w.Write(b);
        }
    }

    private static void ReadBits(BinaryReader r, bool[] bits)
    {
        for (var i = 0; i < bits.Length; i += 8)
        {
            var b = r.ReadByte();
            for (var j = 0; j < 8 && i + j < bits.Length; j++)
            {
                bits[i + j] = (b & (1 << j)) != 0;
            }
        }
    }
}

/// <summary>Source-generated JSON for the replay header.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ReplayHeader))]
internal sealed partial class ReplayJsonContext : JsonSerializerContext;
