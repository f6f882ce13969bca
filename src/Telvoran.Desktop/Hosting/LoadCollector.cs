namespace Telvoran.Desktop.Hosting;

/// <summary>
/// Hands back to the system what starting up and loading a scene leave behind. Loading allocates tens of
/// megabytes that are garbage soon after, and a steady frame allocates nothing, so the collector's own budget
/// is never reached and that garbage would stay resident for the whole run. So the window collects in the
/// first frames after a scene load (before the scene's first frame, and after it, when its objects have
/// started and been uploaded), and only when the load really left that much behind. The start-up is a load
/// too. A start on the start-up screen leaves little, and its first frame is shown before anything pauses, so
/// the window's start is not made any slower; a start straight into a level leaves much more, and that goes
/// before the first frame, whose uploads would otherwise come on top of it at the run's highest point.
/// Once those frames are drawn (the load's uploads are in the driver and their copies freed), the C heap's
/// free pages are handed back too.
/// </summary>
public sealed class LoadCollector
{
    /// <summary>Less than this since the last collection is not worth a pause.</summary>
    public const long MinimumGarbage = 4 << 20;

    /// <summary>A heap this large before the first frame means the start-up loaded more than its first screen
    /// (a start on the start-up screen holds about 5 MiB then, one into a level 8 to 17).</summary>
    public const long LargeStartUp = 2 * MinimumGarbage;

    const int FramesAfterLoad = 2;

    int _framesLeft = FramesAfterLoad;
    int _wait = 1;
    bool _trimDue = true;
    long _heldAfterCollection;
    readonly Func<long> _heapBytes;
    readonly Action _collect;
    readonly Action _trimNative;

    /// <param name="scenes">Scene loads from here on are watched; the start-up's, already done, counts as one.</param>
    /// <param name="heapBytes">What the heap holds now; the runtime's figure unless given (tests give their own, since
    /// the runtime's moves with whatever else the process does).</param>
    /// <param name="collect">Makes a collection; the runtime's aggressive one unless given.</param>
    /// <param name="trimNative">Hands the C heap's free pages back; <see cref="NativeHeap.Trim"/> unless given.</param>
    public LoadCollector(SceneCatalog scenes, Func<long>? heapBytes = null, Action? collect = null, Action? trimNative = null)
    {
        _heapBytes = heapBytes ?? (() => GC.GetTotalMemory(forceFullCollection: false));
        // Aggressive, so the freed space is given back to the system rather than kept for allocations that a
        // steady frame never makes.
        _collect = collect ?? (() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true));
        _trimNative = trimNative ?? NativeHeap.Trim;
        scenes.sceneLoaded += (_, _) =>
        {
            _wait = 0;
            _framesLeft = FramesAfterLoad;
            _trimDue = true;
        };
    }

    /// <summary>Collections made so far.</summary>
    public int Collections { get; private set; }

    /// <summary>Called before each frame; collects while a load is fresh and left enough behind.</summary>
    public void BeforeFrame()
    {
        if (_wait > 0)
        {
            _wait--;
            if (_heapBytes() >= LargeStartUp) Collect();
            return;
        }
        if (_framesLeft == 0)
        {
            if (_trimDue) _trimNative();
            _trimDue = false;
            return;
        }
        _framesLeft--;
        // What the heap holds beyond what the last collection kept (the runtime's own collections lower it too).
        if (_heapBytes() - _heldAfterCollection < MinimumGarbage) return;
        Collect();
    }

    void Collect()
    {
        _collect();
        _heldAfterCollection = _heapBytes();
        Collections++;
    }
}
