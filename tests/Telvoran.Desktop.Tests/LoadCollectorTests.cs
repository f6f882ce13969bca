using Telvoran.Desktop.Hosting;

namespace Telvoran.Desktop.Tests;

public class LoadCollectorTests
{
    // A heap of its own: the runtime's moves with whatever the other tests of the process allocate at the time.
    long _heap = 1 << 20;
    const long Live = 1 << 20;

    // Garbage the size a load leaves, without keeping it.
    void LeaveGarbage(long bytes) => _heap += bytes;

    [Fact]
    public void Collects_only_in_the_frames_after_a_load_and_only_when_the_load_left_enough_behind()
    {
        var engine = new GameEngine();
        int scene = engine.Scenes.Register(new SceneDefinition("empty", () => { }));
        var collector = new LoadCollector(engine.Scenes, () => _heap, () => _heap = Live);

        // The start-up counts as a load, but a start on its first screen is not held up: its garbage goes after
        // the first frame.
        LeaveGarbage(LoadCollector.MinimumGarbage);
        collector.BeforeFrame();
        Assert.Equal(0, collector.Collections);
        collector.BeforeFrame();
        Assert.Equal(1, collector.Collections);
        collector.BeforeFrame(); // nothing new since
        Assert.Equal(1, collector.Collections);

        // A small load is not worth a pause.
        engine.Scenes.LoadNow(scene);
        collector.BeforeFrame();
        collector.BeforeFrame();
        Assert.Equal(1, collector.Collections);

        // Steady frames never pause, however much they add up to.
        for (int frame = 0; frame < 5; frame++)
        {
            LeaveGarbage(2 * LoadCollector.MinimumGarbage);
            collector.BeforeFrame();
        }
        Assert.Equal(1, collector.Collections);

        // A load: before its first frame and after it, each time there is enough to take.
        engine.Scenes.LoadNow(scene);
        LeaveGarbage(2 * LoadCollector.MinimumGarbage);
        collector.BeforeFrame();
        LeaveGarbage(2 * LoadCollector.MinimumGarbage);
        collector.BeforeFrame();
        Assert.Equal(3, collector.Collections);
        LeaveGarbage(2 * LoadCollector.MinimumGarbage);
        collector.BeforeFrame(); // the load is two frames old: play has begun
        Assert.Equal(3, collector.Collections);
    }

    [Fact]
    public void A_start_straight_into_a_level_collects_before_its_first_frame()
    {
        var engine = new GameEngine();
        var collector = new LoadCollector(engine.Scenes, () => _heap, () => _heap = Live);

        LeaveGarbage(2 * LoadCollector.LargeStartUp);
        collector.BeforeFrame();
        Assert.Equal(1, collector.Collections);
        // The first frame's uploads and starts leave little: no second pause after it.
        LeaveGarbage(LoadCollector.MinimumGarbage / 2);
        collector.BeforeFrame();
        collector.BeforeFrame();
        Assert.Equal(1, collector.Collections);
    }

    [Fact]
    public void The_C_heap_is_trimmed_once_after_each_load_has_drawn_its_first_frames()
    {
        var engine = new GameEngine();
        int scene = engine.Scenes.Register(new SceneDefinition("empty", () => { }));
        int trims = 0;
        var collector = new LoadCollector(engine.Scenes, () => _heap, () => _heap = Live, () => trims++);

        // The start-up's frames first: its uploads are freed by then.
        for (int frame = 0; frame < 3; frame++) collector.BeforeFrame();
        Assert.Equal(0, trims);
        collector.BeforeFrame();
        Assert.Equal(1, trims);
        for (int frame = 0; frame < 10; frame++) collector.BeforeFrame();
        Assert.Equal(1, trims);

        // A load mid-run: two frames of it, then the trim, and steady frames after it make none.
        engine.Scenes.LoadNow(scene);
        collector.BeforeFrame();
        collector.BeforeFrame();
        Assert.Equal(1, trims);
        for (int frame = 0; frame < 10; frame++) collector.BeforeFrame();
        Assert.Equal(2, trims);
    }
}
