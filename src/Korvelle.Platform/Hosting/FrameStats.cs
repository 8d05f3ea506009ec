namespace Korvelle.Platform.Hosting;

/// <summary>
/// Per-frame wall time and managed allocations, summarised for the run report. Of the counted frames, a frame that
/// instantiated no template is quiet, and its bytes are the frame's own work; a frame that did has the bytes allocated
/// inside its instantiations (the template's build and the new objects' wake-up, measured around each call) set apart
/// from the rest of its work. The built-in player's bytes are counted apart from both, as it is not part of the game.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames at the start that are not counted for allocations (JIT, first-time set-up).</summary>
    public const int WarmUpFrames = 60;

    long _quietFrames, _quietBytes;
    long _instantiatingFrames, _instantiations, _instantiationBytes, _besideInstantiationBytes;
    long _playerBytes;

    // This frame so far.
    int _instantiationDepth;
    long _instantiationStart;
    long _frameInstantiations, _frameInstantiationBytes, _framePlayerBytes;

    /// <summary>Whether the frames now running count towards allocatedBytesPerFrame; the game narrows it to frames in which a level runs.</summary>
    public Func<bool>? countAllocationsWhen;

    public long frames => all.count;

    /// <summary>The time of every frame the host ran, the first included.</summary>
    public FrameTimeHistogram all { get; } = new();

    /// <summary>The time of the frames counted for allocations: from the warm-up's end, while a level runs.</summary>
    public FrameTimeHistogram counted { get; } = new();

    /// <summary>An instantiation starts; one inside another (a template whose wake-up instantiates) is part of it.</summary>
    internal void BeginInstantiation()
    {
        if (_instantiationDepth++ == 0) _instantiationStart = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void EndInstantiation()
    {
        if (--_instantiationDepth > 0) return;
        _frameInstantiations++;
        _frameInstantiationBytes += GC.GetAllocatedBytesForCurrentThread() - _instantiationStart;
    }

    internal void AddPlayerBytes(long bytes) => _framePlayerBytes += bytes;

    internal void Record(double milliseconds, long allocatedBytes)
    {
        all.Add(milliseconds);
        if (frames > WarmUpFrames && (countAllocationsWhen == null || countAllocationsWhen()))
        {
            counted.Add(milliseconds);
            _playerBytes += _framePlayerBytes;
            long game = allocatedBytes - _framePlayerBytes;
            if (_frameInstantiations == 0)
            {
                _quietFrames++;
                _quietBytes += game;
            }
            else
            {
                _instantiatingFrames++;
                _instantiations += _frameInstantiations;
                _instantiationBytes += _frameInstantiationBytes;
                _besideInstantiationBytes += game - _frameInstantiationBytes;
            }
        }
        _frameInstantiations = _frameInstantiationBytes = _framePlayerBytes = 0;
    }

    /// <summary>Everything the counted frames allocated, the player's bytes included, per frame.</summary>
    public double allocatedBytesPerFrame => Per(_quietBytes + _instantiationBytes + _besideInstantiationBytes + _playerBytes, countedFrames);
    public long countedFrames => _quietFrames + _instantiatingFrames;
    public long quietFrames => _quietFrames;
    /// <summary>What the game allocated per counted frame that instantiated nothing.</summary>
    public double bytesPerQuietFrame => Per(_quietBytes, _quietFrames);
    public long instantiatingFrames => _instantiatingFrames;
    public long instantiations => _instantiations;
    /// <summary>Bytes allocated inside one instantiation, on average.</summary>
    public double bytesPerInstantiation => Per(_instantiationBytes, _instantiations);
    /// <summary>What the game allocated besides its instantiations, per counted frame that instantiated.</summary>
    public double bytesBesideInstantiationPerFrame => Per(_besideInstantiationBytes, _instantiatingFrames);
    /// <summary>What the built-in player allocated per counted frame.</summary>
    public double playerBytesPerFrame => Per(_playerBytes, countedFrames);

    static double Per(long bytes, long count) => count == 0 ? 0 : (double)bytes / count;
}
