using System.Buffers.Binary;
using Process = System.Diagnostics.Process;
using ProcessStartInfo = System.Diagnostics.ProcessStartInfo;
using System.Security.Cryptography;
using Raylib_cs;
using Rickshaw.Game.Frontend;
using Rickshaw.Game.Theatre;
using Rickshaw.Platform;

namespace Rickshaw.Desktop;

/// <summary>
/// Keeps the window run's recording in memory as it is played, so that the panels' "Watch replay"
/// can play the run again. The theatre opens as a program of its own on a copy of the recording
/// (its run has its own run-wide state and touches none of this one's), with this window hidden
/// until it closes; the level's panel is then there as it was.
/// </summary>
/// <remarks>
/// The recording is the one --record writes, from the start of the program: a level's run depends
/// on what came before it in the run (the run-wide flags), so the theatre plays it all and shows
/// from the last time the level was entered. Frames go into chunks of a megabyte (hours of play at
/// a few bytes a frame), so a steady frame allocates nothing. Another hook (--record) still runs.
/// </remarks>
internal sealed class LiveRecording(IRunHook? inner, TextWriter error) : IRunHook, IInputBackend, IDisposable
{
    private const string LevelScene = "Gameplay";

    private readonly InputState _polled = new();
    private readonly ChunkedBuffer _buffer = new();
    private IInputBackend? _input;
    private ReplayFile.Writer? _writer;
    private GameHost? _host;
    private float _realDelta;
    private int _width;
    private int _height;
    private bool _activated;
    private int _frames;
    private int _levelEntered;

    /// <summary>Silences (true) and restores (false) this run's sound while the theatre plays, or null.</summary>
    public Action<bool>? SuspendAudio { get; set; }

    /// <summary>Frames kept so far.</summary>
    public int Frames => _frames;

    public bool Prepared(GameHost host, TextWriter error)
    {
        if (inner is not null && !inner.Prepared(host, error))
        {
            return false;
        }

        _host = host;
        var header = ReplayHeader.Of(host);
        _writer = new ReplayFile.Writer(_buffer, header);
        ReplayRequest.Available = true;
        return true;
    }

    public IInputBackend WrapInput(IInputBackend input)
    {
        _input = inner?.WrapInput(input) ?? input;
        return this;
    }

    public void Started(Engine engine)
    {
        inner?.Started(engine);
        SceneManager.SceneActivated += OnActivated;
    }

    public void Poll(InputState state)
    {
        _input!.Poll(state);
        _polled.CopyFrom(state);
        var engine = Engine.Current;
        _width = engine.ScreenWidth;
        _height = engine.ScreenHeight;
    }

    public void BeforeFrame(Engine engine, float realDelta)
    {
        inner?.BeforeFrame(engine, realDelta);
        _realDelta = realDelta;
        _activated = false;
    }

    public void AfterFrame(Engine engine)
    {
        inner?.AfterFrame(engine);
        ulong? hash = Time.FrameCount % ReplayFile.HashInterval == 0 ? StateHash.Compute(engine) : null;
        _writer!.Frame(_realDelta, _width, _height, _polled, _activated, hash);
        _frames++;
        if (ReplayRequest.Take())
        {
            Watch(engine);
        }
    }

    public int Finish(Engine engine)
    {
        SceneManager.SceneActivated -= OnActivated;
        return inner?.Finish(engine) ?? 0;
    }

    /// <summary>Lets the hook it runs beside clean up (a recording to a file cut short).</summary>
    public void Dispose() => (inner as IDisposable)?.Dispose();

    /// <summary>Writes the recording as it stands, ended on the state now, as a replay file.</summary>
    public void WriteTo(Stream to, ulong finalHash)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var chunk in _buffer.Chunks())
        {
            to.Write(chunk.Span);
            sha.AppendData(chunk.Span);
        }

        Span<byte> end = stackalloc byte[17];
        end[0] = ReplayFile.EndRecordTag;
        BinaryPrimitives.WriteInt64LittleEndian(end[1..], _frames);
        BinaryPrimitives.WriteUInt64LittleEndian(end[9..], finalHash);
        to.Write(end);
        sha.AppendData(end);
        to.Write(sha.GetHashAndReset());
        to.Flush();
    }

    private void Watch(Engine engine)
    {
        DirectoryInfo? folder = null;
        try
        {
            folder = Directory.CreateTempSubdirectory("rickshaw-replay-");
            var file = Path.Combine(folder.FullName, "run.rpl");
            using (var stream = DataFile.CreateFresh(file))
            {
                WriteTo(stream, StateHash.Compute(engine));
            }

            var start = TheatreStart(file, folder.FullName);
            Debug.Log($"Watch replay: {_frames} frames, the level from frame {_levelEntered}");
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
            SuspendAudio?.Invoke(true);
            try
            {
                using var theatre = Process.Start(start) ?? throw new IOException("the theatre did not start");
                theatre.WaitForExit();
            }
            finally
            {
                SuspendAudio?.Invoke(false);
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            }
        }
        catch (Exception e) when (DataFile.IsFileSystemError(e) || e is System.ComponentModel.Win32Exception)
        {
            Debug.Log($"Watch replay: could not open the theatre ({LogText.Escape(e.Message)})");
            error.WriteLine($"rickshaw: could not open the replay theatre ({LogText.Escape(e.Message)}).");
        }
        finally
        {
            try
            {
                folder?.Delete(recursive: true);
            }
            catch (Exception e) when (DataFile.IsFileSystemError(e))
            {
                // A folder of the system's temporary files; it goes with them.
            }
        }
    }

    // This program again, on the copy: its data and logs in the copy's folder, so that nothing of the player's is opened.
    private ProcessStartInfo TheatreStart(string file, string folder)
    {
        var self = Environment.ProcessPath ?? "rickshaw";
        var start = new ProcessStartInfo(self) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "rickshaw.dll"));
        }

        var options = _host!.Options;
        string[] args = ["--replay", file, "--watch", "--watch-from", _levelEntered.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder];
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // The player's pads are set up in the config folder; the theatre reads its mappings from there (a replay writes no options).
        if ((_host.ConfigFolderPath ?? options.ConfigDir) is { } config)
        {
            start.ArgumentList.Add("--config-dir");
            start.ArgumentList.Add(config);
        }

        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            start.ArgumentList.Add("--fullscreen");
        }
        else
        {
            start.ArgumentList.Add("--size");
            start.ArgumentList.Add($"{Math.Max(320, Raylib.GetScreenWidth())}x{Math.Max(180, Raylib.GetScreenHeight())}");
        }

        return start;
    }

    private void OnActivated(Scene scene)
    {
        _activated = true;
        if (scene.Name == LevelScene)
        {
            // The frame under way is the one it activates on; shown from the state after it.
            _levelEntered = _frames + 1;
        }
    }

    /// <summary>A write-only stream into chunks of a megabyte, the first made up front.</summary>
    private sealed class ChunkedBuffer : Stream
    {
        private const int ChunkSize = 1 << 20;
        private readonly List<byte[]> _chunks = [new byte[ChunkSize]];
        private int _used;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => ((long)(_chunks.Count - 1) * ChunkSize) + _used;

        public override long Position { get => Length; set => throw new NotSupportedException(); }

        public IEnumerable<ReadOnlyMemory<byte>> Chunks()
        {
            for (var i = 0; i < _chunks.Count; i++)
            {
                yield return _chunks[i].AsMemory(0, i == _chunks.Count - 1 ? _used : ChunkSize);
            }
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (buffer.Length > 0)
            {
                if (_used == ChunkSize)
                {
                    _chunks.Add(new byte[ChunkSize]);
                    _used = 0;
                }

                var n = Math.Min(buffer.Length, ChunkSize - _used);
                buffer[..n].CopyTo(_chunks[^1].AsSpan(_used));
                _used += n;
                buffer = buffer[n..];
            }
        }

        public override void WriteByte(byte value) => Write(new ReadOnlySpan<byte>(in value));

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
