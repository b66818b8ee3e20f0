using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Rickshaw.Game.Frontend;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>What a run starts from, as a replay needs it: the scene, the rickshaw, the ads, the seed and the saved progress.</summary>
internal sealed record ReplayHeader
{
    /// <summary>The header of the run a host is starting now: what shapes it, as the game stands at its start.</summary>
    public static ReplayHeader Of(GameHost host) => new()
    {
        Scene = host.StartScene!,
        Rickshaw = LevelSelectionController.RickShawNumber,
        NoAds = !AdService.Enabled,
        Seed = host.Options.Seed,
        Window = !host.Options.Headless,
        Traffic = global::Rickshaw.Game.Traffic.TrafficSettings.Override is { } traffic ? global::Rickshaw.Game.Traffic.TrafficSettings.Name(traffic) : null,
        Store = new Dictionary<string, int>(PersistentStore.Current.Values, StringComparer.Ordinal),
        Layout = ReplayFile.CurrentLayout(),
    };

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

    /// <summary>The --traffic the run was played with, or null for each level's own.</summary>
    public string? Traffic { get; init; }

    /// <summary>The saved progress the run started from.</summary>
    public required Dictionary<string, int> Store { get; init; }

    /// <summary>How many keys, pointer buttons, pad buttons and pad axes each frame's input holds: a build with other controls cannot play the file.</summary>
    public required int[] Layout { get; init; }
}

/// <summary>One recorded frame: its real time, the window size, whether its input differs from the frame before's, whether a scene activated at its end, and the state hash kept for it.</summary>
internal readonly record struct ReplayFrame(float RealDelta, int Width, int Height, bool InputChanged, bool Activated, ulong? Hash);

/// <summary>The replay file: a versioned header, one record per frame that changed what the engine was given, and an end record with the final hash and a checksum of the whole.</summary>
/// <remarks>
/// Layout (little-endian): the 16-byte magic, the format version (u16), the header as length-prefixed
/// JSON, then per frame a tag byte whose bits say which of delta (f32), size (two i32) and input follow
/// and whether a scene activated or a hash (u64) is kept for that frame, and finally the end tag with
/// the frame count (i64), the final hash (u64) and, from format 2 on, the SHA-256 of every byte before
/// it. A recording cut short has no end record. Format 1 files (no checksum) still play.
/// The frames are never held in memory: a file is checked in one pass as it is opened, and its frames
/// are read again from the file as they are played, so a replay costs the same few buffers whatever
/// its length.
/// </remarks>
internal static class ReplayFile
{
    /// <summary>The format this build writes.</summary>
    public const int Version = 2;

    /// <summary>Frames between the hashes a run prints and a recording keeps.</summary>
    public const int HashInterval = 600;

    /// <summary>The length of the checksum that ends a file of format 2.</summary>
    public const int ChecksumBytes = 32;

    // A replay of hours of play is a few megabytes; anything far past this is not one.
    private const long MaxFileBytes = 512L << 20;

    // The header is a few hundred bytes of JSON: the store's handful of keys.
    private const int MaxHeaderBytes = 64 * 1024;
    private const int MaxStoreKeys = 64;
    private const int MaxNameLength = 64;

    // What a frame can hold: a real time the window can report (a stall of minutes included), a
    // window's size (0×0 while minimised), a pointer somewhat outside the window, a pad's axes
    // (which overshoot 1 a little).
    private const float MaxRealDelta = 3600f;
    private const int MaxWindowSide = 32_768;
    private const float MaxPointer = 1_000_000f;
    private const float MaxPadAxis = 2f;

    private const byte DeltaChanged = 0x01;
    private const byte SizeChanged = 0x02;
    private const byte InputChanged = 0x04;
    private const byte SceneActivated = 0x08;
    private const byte HashKept = 0x10;
    private const byte KnownBits = 0x1F;
    private const byte EndTag = 0xFF;

    /// <summary>The tag of the end record (the frame count, the final hash, the checksum follow it).</summary>
    internal const byte EndRecordTag = EndTag;
    private const byte KnownInputFlags = 0x03;

    private static ReadOnlySpan<byte> Magic => "RICKSHAW-REPLAY\n"u8;

    /// <summary>The layout of this build's input.</summary>
    public static int[] CurrentLayout()
    {
        var s = new InputState();
        return [s.Keys.Length, s.PointerButtons.Length, s.PadButtons.Length, s.PadAxes.Length];
    }

    /// <summary>Opens and checks a whole replay; null with the reason (one line) when it cannot be played. The replay keeps the file open to read its frames from.</summary>
    public static Replay? Read(string path, out string? problem)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "is no file name";
            return null;
        }

        FileStream? file = null;
        try
        {
            if (DataFile.Refusal(path) is { } refusal)
            {
                problem = refusal;
                return null;
            }

            if (DataFile.KindOf(path) == DataFile.EntryKind.Missing)
            {
                problem = "does not exist";
                return null;
            }

            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            var length = file.Length;
            if (length > MaxFileBytes)
            {
                problem = $"is too large (more than {MaxFileBytes} bytes)";
                file.Dispose();
                return null;
            }

            var replay = Check(file, length, out problem);
            if (replay is null)
            {
                file.Dispose();
            }

            return replay;
        }
        catch (FileNotFoundException)
        {
            file?.Dispose();
            problem = "does not exist";
            return null;
        }
        catch (Exception e) when (DataFile.IsFileSystemError(e))
        {
            file?.Dispose();
            problem = $"could not be read ({LogText.Escape(e.Message)})";
            return null;
        }
    }

    // One pass over the whole file: the header and every frame checked, the end record and the checksum compared.
    private static Replay? Check(FileStream file, long length, out string? problem)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var hashEnd = Math.Max(0, length - ChecksumBytes);
        var reader = new ChunkReader(file, 0, length, sha, hashEnd);
        int version;
        ReplayHeader header;
        try
        {
            if (length < Magic.Length + 2 || !reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic))
            {
                problem = "is not a Rickshaw replay";
                return null;
            }

            version = reader.ReadUInt16();
            if (version > Version)
            {
                problem = $"was recorded by a newer build (replay format {version}; this build plays formats 1 to {Version})";
                return null;
            }

            if (version < 1)
            {
                problem = $"is not a Rickshaw replay (format {version})";
                return null;
            }

            if (ReadHeader(reader, out problem) is not { } read)
            {
                return null;
            }

            header = read;
        }
        catch (EndOfStreamException)
        {
            problem = "is cut short (the header ends early)";
            return null;
        }

        var framesStart = reader.Position;
        var frames = new FrameReader(reader);
        long count = 0;
        string? structure = null;
        var cutShort = false;
        ulong final = 0;
        try
        {
            while (true)
            {
                if (frames.Next(out _, out var endCount, out final, out var damage))
                {
                    count++;
                    continue;
                }

                if (damage is not null)
                {
                    structure = $"is damaged at frame {count + 1} ({damage})";
                }
                else if (endCount != count)
                {
                    structure = $"is damaged (its end record says {endCount} frames; it holds {count})";
                }
                else if (count > int.MaxValue)
                {
                    structure = $"holds more frames than a run can play ({count})";
                }

                break;
            }
        }
        catch (EndOfStreamException)
        {
            cutShort = true;
        }

        if (cutShort)
        {
            problem = $"is cut short after {count} frames (the recording did not finish)";
            return null;
        }

        var framesEnd = reader.Position;
        if (version >= 2)
        {
            // What the frames did not reach (a file damaged past its end record) is hashed too.
            reader.HashTo(hashEnd);
            var stored = new byte[ChecksumBytes];
            if (length < ChecksumBytes || RandomAccess.Read(file.SafeFileHandle, stored, length - ChecksumBytes) != ChecksumBytes
                || !sha.GetCurrentHash().AsSpan().SequenceEqual(stored))
            {
                problem = "is damaged (its checksum does not match what it holds)";
                return null;
            }

            if (structure is null && framesEnd != hashEnd)
            {
                structure = "is damaged (its end record is not at its end)";
            }
        }
        else if (structure is null && framesEnd != length)
        {
            structure = $"is damaged ({length - framesEnd} bytes follow its end record)";
        }

        if (structure is not null)
        {
            problem = structure;
            return null;
        }

        problem = null;
        return new Replay(header, version, (int)count, final, file, framesStart, framesEnd - framesStart);
    }

    private static ReplayHeader? ReadHeader(ChunkReader reader, out string? problem)
    {
        var headerLength = reader.ReadInt32();
        if (headerLength <= 0 || headerLength > MaxHeaderBytes)
        {
            problem = $"has a damaged header (its length is {headerLength} bytes)";
            return null;
        }

        var json = reader.ReadBytes(headerLength);
        ReplayHeader? header;
        try
        {
            header = JsonSerializer.Deserialize(json, ReplayJsonContext.Default.ReplayHeader);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problem = $"has a damaged header ({LogText.Escape(e.Message)})";
            return null;
        }

        if (header is null || header.Scene is null || header.Store is null || header.Layout is null)
        {
            problem = "has a damaged header";
            return null;
        }

        problem = HeaderProblem(header);
        return problem is null ? header : null;
    }

    // Every value the run is started from, checked before anything starts.
    private static string? HeaderProblem(ReplayHeader header)
    {
        if (!IsName(header.Scene))
        {
            return $"has a damaged header (scene \"{LogText.Escape(header.Scene, MaxNameLength)}\" is no scene name)";
        }

        // One rickshaw per tuning the game ships.
        var lastRickshaw = Rickshaw.Game.Scenes.City.GameContent.Shipped.Rickshaws.Length - 1;
        if (header.Rickshaw < 0 || header.Rickshaw > lastRickshaw)
        {
            return $"has a damaged header (rickshaw {header.Rickshaw} is not 0..{lastRickshaw})";
        }

        if (header.Store.Count > MaxStoreKeys)
        {
            return $"has a damaged header (its saved progress holds {header.Store.Count} keys; at most {MaxStoreKeys})";
        }

        foreach (var (key, value) in header.Store)
        {
            if (key.Length is 0 or > MaxNameLength || HasControl(key))
            {
                return $"has a damaged header (saved progress key \"{LogText.Escape(key, MaxNameLength)}\")";
            }

            // A recording keeps the progress after the start's repair: a current level is a level, an unlock count is not negative.
            if ((key == LevelSelectionController.CurrentLevelKey && (value < 0 || value > LevelSelectionController.LastLevel))
                || (key == LevelSelectionController.LevelsUnlockedKey && value < 0))
            {
                return $"has a damaged header (saved progress {key} {value})";
            }
        }

        var layout = CurrentLayout();
        if (!header.Layout.AsSpan().SequenceEqual(layout))
        {
            return $"was recorded by a build with other controls (input layout {LogText.Escape(string.Join('/', header.Layout))}; this build has {string.Join('/', layout)})";
        }

        return null;
    }

    private static bool IsName(string text)
    {
        if (text.Length is 0 or > MaxNameLength)
        {
            return false;
        }

        foreach (var c in text)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
            {
                return false;
            }
        }

        return true;
    }

    private static bool HasControl(string text)
    {
        foreach (var c in text)
        {
            if (char.IsControl(c))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Reads frames one at a time, each checked, keeping the input as it stands after the frame last read.</summary>
    internal sealed class FrameReader
    {
        private readonly ChunkReader _in;
        private float _delta;
        private int _width = UiLayout.ReferenceWidth;
        private int _height = UiLayout.ReferenceHeight;

        internal FrameReader(ChunkReader input) => _in = input;

        /// <summary>The input of the frame last read.</summary>
        public InputState Input { get; } = new();

        /// <summary>
        /// The next frame (true); or false at the end record (with its frame count and final hash) or
        /// at a frame that holds what no recording does (<paramref name="damage"/> says what).
        /// </summary>
        /// <exception cref="EndOfStreamException">The file ends before its end record.</exception>
        public bool Next(out ReplayFrame frame, out long endCount, out ulong finalHash, out string? damage)
        {
            frame = default;
            endCount = 0;
            finalHash = 0;
            damage = null;
            var tag = _in.ReadByte();
            if (tag == EndTag)
            {
                endCount = _in.ReadInt64();
                finalHash = _in.ReadUInt64();
                return false;
            }

            if ((tag & ~KnownBits) != 0)
            {
                damage = $"tag 0x{tag:x2}";
                return false;
            }

            if ((tag & DeltaChanged) != 0)
            {
                var delta = _in.ReadSingle();
                if (!(delta >= 0f && delta <= MaxRealDelta))
                {
                    damage = $"real time {Show(delta)} s";
                    return false;
                }

                _delta = delta;
            }

            if ((tag & SizeChanged) != 0)
            {
                var width = _in.ReadInt32();
                var height = _in.ReadInt32();
                if (width is < 0 or > MaxWindowSide || height is < 0 or > MaxWindowSide)
                {
                    damage = $"window size {width}×{height}";
                    return false;
                }

                (_width, _height) = (width, height);
            }

            if ((tag & InputChanged) != 0 && ReadInput(_in, Input) is { } bad)
            {
                damage = bad;
                return false;
            }

            ulong? hash = (tag & HashKept) != 0 ? _in.ReadUInt64() : null;
            frame = new ReplayFrame(_delta, _width, _height, (tag & InputChanged) != 0, (tag & SceneActivated) != 0, hash);
            return true;
        }
    }

    /// <summary>Writes a recording as the run goes, so that a run cut short leaves a file that says so.</summary>
    internal sealed class Writer : IDisposable
    {
        private readonly BinaryWriter _out;
        private readonly Stream _file;
        private readonly IncrementalHash _sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        private readonly InputState _last = new();
        private float _lastDelta = float.NaN;
        private int _lastWidth = UiLayout.ReferenceWidth;
        private int _lastHeight = UiLayout.ReferenceHeight;
        private long _frames;

        public Writer(Stream stream, ReplayHeader header)
        {
            _file = stream;
            _out = new BinaryWriter(new HashingStream(stream, _sha), Encoding.UTF8, leaveOpen: false);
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
            _out.Write(_sha.GetCurrentHash());
            _out.Flush();
            // On the disk before it is renamed into place, as the save is.
            if (_file is FileStream file)
            {
                file.Flush(flushToDisk: true);
            }
        }

        public void Dispose()
        {
            _out.Dispose();
            _sha.Dispose();
        }
    }

    // Everything written passes through the checksum on its way to the file.
    private sealed class HashingStream(Stream inner, IncrementalHash sha) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            inner.Write(buffer);
            sha.AppendData(buffer);
        }

        // The base class makes a one-byte array for every byte; a frame's tag and flags are bytes.
        public override void WriteByte(byte value) => Write(new ReadOnlySpan<byte>(in value));

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }

            base.Dispose(disposing);
        }
    }

    private static string Show(float value) => value.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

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

    // Null, or what in the input no device gives.
    private static string? ReadInput(ChunkReader r, InputState s)
    {
        if (!ReadBits(r, s.Keys) || !ReadBits(r, s.PointerButtons) || !ReadBits(r, s.PadButtons))
        {
            return "a button past the last one held";
        }

        var x = r.ReadSingle();
        var y = r.ReadSingle();
        var wheel = r.ReadSingle();
        if (!Within(x, MaxPointer) || !Within(y, MaxPointer) || !Within(wheel, MaxPointer))
        {
            return $"pointer {Show(x)}, {Show(y)}, wheel {Show(wheel)}";
        }

        s.Pointer = new System.Numerics.Vector2(x, y);
        s.Wheel = wheel;
        for (var i = 0; i < s.PadAxes.Length; i++)
        {
            var axis = r.ReadSingle();
            if (!Within(axis, MaxPadAxis))
            {
                return $"pad axis {i} at {Show(axis)}";
            }

            s.PadAxes[i] = axis;
        }

        var flags = r.ReadByte();
        if ((flags & ~KnownInputFlags) != 0)
        {
            return $"input flags 0x{flags:x2}";
        }

        s.PadConnected = (flags & 1) != 0;
        s.Focused = (flags & 2) != 0;
        return null;
    }

    private static bool Within(float value, float limit) => value >= -limit && value <= limit;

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

    // False when a bit past the array's end is set: the writer leaves those clear.
    private static bool ReadBits(ChunkReader r, bool[] bits)
    {
        for (var i = 0; i < bits.Length; i += 8)
        {
            var b = r.ReadByte();
            var used = Math.Min(8, bits.Length - i);
            if (used < 8 && (b >> used) != 0)
            {
                return false;
            }

            for (var j = 0; j < used; j++)
            {
                bits[i + j] = (b & (1 << j)) != 0;
            }
        }

        return true;
    }
}

/// <summary>A checked recording: its header and end record; its frames are read from the file, which it keeps open, as they are played.</summary>
internal sealed class Replay(ReplayHeader header, int version, int frameCount, ulong finalHash, FileStream file, long framesStart, long framesLength) : IDisposable
{
    /// <summary>What the run started from.</summary>
    public ReplayHeader Header => header;

    /// <summary>The file's format.</summary>
    public int Version => version;

    /// <summary>The frames recorded.</summary>
    public int FrameCount => frameCount;

    /// <summary>The state hash the recorded run ended on.</summary>
    public ulong FinalHash => finalHash;

    /// <summary>A reader of the frames from the first; each reader reads the file on its own.</summary>
    public ReplayFile.FrameReader OpenFrames() => new(new ChunkReader(file, framesStart, framesStart + framesLength, null, 0));

    /// <summary>Every frame, read afresh from the file (for checks and tools; a replay reads them as it plays).</summary>
    public IEnumerable<ReplayFrame> Frames()
    {
        var reader = OpenFrames();
        for (var i = 0; i < frameCount && reader.Next(out var frame, out _, out _, out _); i++)
        {
            yield return frame;
        }
    }

    public void Dispose() => file.Dispose();
}

/// <summary>Reads little-endian values from a span of a file through one small buffer, feeding every byte before <c>hashEnd</c> to a hash on the way.</summary>
internal sealed class ChunkReader(FileStream file, long start, long end, IncrementalHash? hash, long hashEnd)
{
    private const int BufferSize = 64 * 1024;
    private readonly byte[] _buffer = new byte[BufferSize];
    private long _bufferStart = start;
    private int _filled;
    private int _at;

    /// <summary>The file offset of the next byte to read.</summary>
    public long Position => _bufferStart + _at;

    public byte ReadByte()
    {
        if (_at == _filled)
        {
            Fill();
        }

        return _buffer[_at++];
    }

    public ushort ReadUInt16() => (ushort)(ReadByte() | (ReadByte() << 8));

    public int ReadInt32() => ReadByte() | (ReadByte() << 8) | (ReadByte() << 16) | (ReadByte() << 24);

    public long ReadInt64() => (long)ReadUInt64();

    public ulong ReadUInt64() => (uint)ReadInt32() | ((ulong)(uint)ReadInt32() << 32);

    public float ReadSingle() => BitConverter.Int32BitsToSingle(ReadInt32());

    public byte[] ReadBytes(int count)
    {
        var bytes = new byte[count];
        for (var i = 0; i < count; i++)
        {
            bytes[i] = ReadByte();
        }

        return bytes;
    }

    /// <summary>Feeds the hash every byte up to <paramref name="offset"/> that has not been read yet, as if it had been.</summary>
    public void HashTo(long offset)
    {
        while (Position < offset)
        {
            if (_at == _filled && !TryFill())
            {
                return;
            }

            var take = (int)Math.Min(_filled - _at, offset - Position);
            _at += take;
        }
    }

    private void Fill()
    {
        if (!TryFill())
        {
            throw new EndOfStreamException();
        }
    }

    private bool TryFill()
    {
        _bufferStart += _filled;
        _at = 0;
        _filled = 0;
        var want = (int)Math.Min(BufferSize, end - _bufferStart);
        if (want <= 0)
        {
            return false;
        }

        _filled = RandomAccess.Read(file.SafeFileHandle, _buffer.AsSpan(0, want), _bufferStart);
        if (hash is not null && _bufferStart < hashEnd)
        {
            hash.AppendData(_buffer, 0, (int)Math.Min(_filled, hashEnd - _bufferStart));
        }

        return _filled > 0;
    }
}

/// <summary>Source-generated JSON for the replay header.</summary>
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(ReplayHeader))]
internal sealed partial class ReplayJsonContext : JsonSerializerContext;
