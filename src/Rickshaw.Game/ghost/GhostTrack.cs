using System.Buffers.Binary;
using System.Numerics;

namespace Rickshaw.Game.Ghost;

/// <summary>
/// The path of one run: the rickshaw's pose at every physics step from the level's clock starting,
/// and the steps at which the run reached each pick-up or drop-off. Poses are kept as they are
/// stored (whole millimetres, rotations in 1/32767), so a track read back is the track written.
/// </summary>
public sealed class GhostTrack
{
    /// <summary>The version this build writes and reads.</summary>
    public const ushort Version = 1;

    /// <summary>A step count no level reaches (an hour of play): a file claiming more is no ghost.</summary>
    public const int MaxSteps = 60 * 60 * 50;

    private const int MaxSplits = 256;
    private const float RotationScale = 32767f;
    private const float MetresPerUnit = 0.001f;

    private static ReadOnlySpan<byte> Magic => "RKGH"u8;

    /// <summary>Steps a track has room for when its maker knows no better (three minutes).</summary>
    public const int DefaultSteps = 3 * 60 * 50;

    private readonly List<int> _positions;
    private readonly List<short> _rotations;
    private readonly List<int> _splits;

    /// <summary>
    /// An empty track of <paramref name="levelIndex"/> driven with rickshaw <paramref name="rickshaw"/>,
    /// to record into, with room for <paramref name="expectedSteps"/> steps before it grows: sized
    /// for the run it will hold, recording it allocates nothing per step.
    /// </summary>
    public GhostTrack(int levelIndex, int rickshaw, int expectedSteps = DefaultSteps)
        : this(levelIndex, rickshaw, new List<int>(Room(expectedSteps) * 3), new List<short>(Room(expectedSteps) * 4), new List<int>(16))
    {
    }

    private static int Room(int steps) => Math.Clamp(steps, 0, MaxSteps);

    private GhostTrack(int levelIndex, int rickshaw, List<int> positions, List<short> rotations, List<int> splits)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(levelIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(levelIndex, byte.MaxValue);
        ArgumentOutOfRangeException.ThrowIfNegative(rickshaw);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(rickshaw, byte.MaxValue);
        LevelIndex = levelIndex;
        Rickshaw = rickshaw;
        _positions = positions;
        _rotations = rotations;
        _splits = splits;
    }

    /// <summary>The level the run was of.</summary>
    public int LevelIndex { get; }

    /// <summary>The rickshaw that ran it, so the ghost looks like it.</summary>
    public int Rickshaw { get; }

    /// <summary>Physics steps recorded.</summary>
    public int Count => _rotations.Count / 4;

    /// <summary>The step at which the run reached each pick-up or drop-off, in order.</summary>
    public IReadOnlyList<int> Splits => _splits;

    /// <summary>Appends the pose at the next step; a pose that is no place (NaN, infinite) repeats the last one.</summary>
    public void Add(in Vector3 position, in Quaternion rotation)
    {
        if (Count >= MaxSteps)
        {
            return;
        }

        var q = Quaternion.Normalize(rotation);
        if (!IsFinite(position) || !float.IsFinite(q.X + q.Y + q.Z + q.W))
        {
            if (Count == 0)
            {
                return;
            }

            Repeat();
            return;
        }

        // q and -q are the same turn; one sign keeps the stored values comparable.
        if (q.W < 0f)
        {
            q = -q;
        }

        _positions.Add(Millimetres(position.X));
        _positions.Add(Millimetres(position.Y));
        _positions.Add(Millimetres(position.Z));
        _rotations.Add(Quantise(q.X));
        _rotations.Add(Quantise(q.Y));
        _rotations.Add(Quantise(q.Z));
        _rotations.Add(Quantise(q.W));
    }

    /// <summary>Marks the step about to be recorded as a pick-up or drop-off.</summary>
    public void AddSplit()
    {
        if (_splits.Count < MaxSplits)
        {
            _splits.Add(Count);
        }
    }

    /// <summary>The position at <paramref name="step"/>, as stored.</summary>
    public Vector3 Position(int step)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(step);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(step, Count);
        var i = step * 3;
        return new Vector3(_positions[i] * MetresPerUnit, _positions[i + 1] * MetresPerUnit, _positions[i + 2] * MetresPerUnit);
    }

    /// <summary>The rotation at <paramref name="step"/>, as stored.</summary>
    public Quaternion Rotation(int step)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(step);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(step, Count);
        var i = step * 4;
        return Quaternion.Normalize(new Quaternion(
            _rotations[i] / RotationScale, _rotations[i + 1] / RotationScale, _rotations[i + 2] / RotationScale, _rotations[i + 3] / RotationScale));
    }

    /// <summary>
    /// The file's bytes: "RKGH", the version, the level and rickshaw, the step and split counts, the
    /// splits, the first position whole and every later one as its move since the step before (a
    /// move too long for 16 bits, such as a reset onto the road, is marked and stored whole), the
    /// rotations, and an FNV-1a hash of everything before it.
    /// </summary>
    public byte[] Encode()
    {
        using var stream = new MemoryStream(32 + (_splits.Count * 4) + (Count * 14));
        Span<byte> b = stackalloc byte[12];
        stream.Write(Magic);
        BinaryPrimitives.WriteUInt16LittleEndian(b, Version);
        b[2] = (byte)LevelIndex;
        b[3] = (byte)Rickshaw;
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], Count);
        BinaryPrimitives.WriteUInt16LittleEndian(b[8..], (ushort)_splits.Count);
        stream.Write(b[..10]);
        foreach (var split in _splits)
        {
            BinaryPrimitives.WriteInt32LittleEndian(b, split);
            stream.Write(b[..4]);
        }

        for (var step = 0; step < Count; step++)
        {
            var i = step * 3;
            if (step > 0 && TryDelta(i, out var dx, out var dy, out var dz))
            {
                BinaryPrimitives.WriteInt16LittleEndian(b, dx);
                BinaryPrimitives.WriteInt16LittleEndian(b[2..], dy);
                BinaryPrimitives.WriteInt16LittleEndian(b[4..], dz);
                stream.Write(b[..6]);
            }
            else
            {
                if (step > 0)
                {
                    BinaryPrimitives.WriteInt16LittleEndian(b, short.MinValue);
                    stream.Write(b[..2]);
                }

                BinaryPrimitives.WriteInt32LittleEndian(b, _positions[i]);
                BinaryPrimitives.WriteInt32LittleEndian(b[4..], _positions[i + 1]);
                BinaryPrimitives.WriteInt32LittleEndian(b[8..], _positions[i + 2]);
                stream.Write(b);
            }

            for (var k = 0; k < 4; k++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(b, _rotations[(step * 4) + k]);
                stream.Write(b[..2]);
            }
        }

        BinaryPrimitives.WriteUInt64LittleEndian(b, Hash(stream.GetBuffer().AsSpan(0, (int)stream.Length)));
        stream.Write(b[..8]);
        return stream.ToArray();
    }

    /// <summary>Reads a track from a file's bytes, or null with why it is none (another file, another version, damaged).</summary>
    public static GhostTrack? Decode(ReadOnlySpan<byte> bytes, out string? problem)
    {
        if (bytes.Length < Magic.Length + 10 + 8 || !bytes[..Magic.Length].SequenceEqual(Magic))
        {
            problem = "is no ghost";
            return null;
        }

        var body = bytes[..^8];
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes[^8..]) != Hash(body))
        {
            problem = "is damaged (its checksum does not match)";
            return null;
        }

        var r = body[Magic.Length..];
        var version = BinaryPrimitives.ReadUInt16LittleEndian(r);
        if (version != Version)
        {
            problem = $"is a ghost of version {version}, which this build does not read";
            return null;
        }

        int level = r[2], rickshaw = r[3];
        var count = BinaryPrimitives.ReadInt32LittleEndian(r[4..]);
        int splitCount = BinaryPrimitives.ReadUInt16LittleEndian(r[8..]);
        r = r[10..];
        problem = "is damaged (its steps do not add up)";
        if (count is < 0 or > MaxSteps || splitCount > MaxSplits || r.Length < splitCount * 4)
        {
            return null;
        }

        var splits = new List<int>(splitCount);
        for (var s = 0; s < splitCount; s++)
        {
            var step = BinaryPrimitives.ReadInt32LittleEndian(r[(s * 4)..]);
            if (step < 0 || step > count || (s > 0 && step < splits[^1]))
            {
                return null;
            }

            splits.Add(step);
        }

        r = r[(splitCount * 4)..];
        var positions = new List<int>(count * 3);
        var rotations = new List<short>(count * 4);
        for (var step = 0; step < count; step++)
        {
            var whole = step == 0;
            if (!whole)
            {
                if (r.Length < 2)
                {
                    return null;
                }

                whole = BinaryPrimitives.ReadInt16LittleEndian(r) == short.MinValue;
                if (whole)
                {
                    r = r[2..];
                }
            }

            if (whole)
            {
                if (r.Length < 12)
                {
                    return null;
                }

                for (var k = 0; k < 3; k++)
                {
                    positions.Add(BinaryPrimitives.ReadInt32LittleEndian(r[(k * 4)..]));
                }

                r = r[12..];
            }
            else
            {
                if (r.Length < 6)
                {
                    return null;
                }

                var i = positions.Count - 3;
                for (var k = 0; k < 3; k++)
                {
                    positions.Add(positions[i + k] + BinaryPrimitives.ReadInt16LittleEndian(r[(k * 2)..]));
                }

                r = r[6..];
            }

            if (r.Length < 8)
            {
                return null;
            }

            for (var k = 0; k < 4; k++)
            {
                rotations.Add(BinaryPrimitives.ReadInt16LittleEndian(r[(k * 2)..]));
            }

            r = r[8..];
        }

        if (!r.IsEmpty)
        {
            return null;
        }

        problem = null;
        return new GhostTrack(level, rickshaw, positions, rotations, splits);
    }

    private bool TryDelta(int i, out short dx, out short dy, out short dz)
    {
        var x = _positions[i] - _positions[i - 3];
        var y = _positions[i + 1] - _positions[i - 2];
        var z = _positions[i + 2] - _positions[i - 1];
        dx = (short)x;
        dy = (short)y;
        dz = (short)z;
        return Fits(x) && Fits(y) && Fits(z);
    }

    // short.MinValue marks a whole position, so a move is one of the values above it.
    private static bool Fits(int v) => v > short.MinValue && v <= short.MaxValue;

    private void Repeat()
    {
        var p = _positions.Count - 3;
        var q = _rotations.Count - 4;
        for (var k = 0; k < 3; k++)
        {
            _positions.Add(_positions[p + k]);
        }

        for (var k = 0; k < 4; k++)
        {
            _rotations.Add(_rotations[q + k]);
        }
    }

    private static bool IsFinite(in Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // A city is a few kilometres across; a position beyond the 32-bit range is held at its edge.
    private static int Millimetres(float metres) => (int)Math.Clamp(MathF.Round(metres * 1000f), -2_000_000_000f, 2_000_000_000f);

    private static short Quantise(float v) => (short)Math.Clamp(MathF.Round(v * RotationScale), -RotationScale, RotationScale);

    private static ulong Hash(ReadOnlySpan<byte> bytes)
    {
        var h = 14695981039346656037UL;
        foreach (var b in bytes)
        {
            h = (h ^ b) * 1099511628211UL;
        }

        return h;
    }
}
