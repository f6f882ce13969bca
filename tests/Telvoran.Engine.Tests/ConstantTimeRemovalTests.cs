/*
 * Pins down two removal rules: SwapRemoveList fills a gap with its last item and so gives up
 * order, while the scene's root list keeps its order.
 */
namespace Telvoran.Engine.Tests;

public class ConstantTimeRemovalTests
{
    [Fact]
    public void Items_leave_by_swapping_with_the_last_and_each_is_in_once()
    {
        var list = new SwapRemoveList<string>();
        string a = "a", b = "b", c = "c", d = "d";
        foreach (var s in new[] { a, b, c, d }) Assert.True(list.Add(s));
        Assert.False(list.Add(b));

        Assert.True(list.Remove(b));   // d takes b's place
        Assert.False(list.Remove(b));
        Assert.Equal(new[] { a, d, c }, list.AsSpan().ToArray());
        Assert.True(list.Remove(c));   // the last one leaves without a swap
        // The list goes from [a, d] to [d], so d has now moved twice, from slot 3 to 1 to 0.
        Assert.True(list.Remove(a));
        Assert.Equal(new[] { d }, list.AsSpan().ToArray());
        Assert.True(list.Add(b));
        Assert.True(list.Remove(d));   // the index of the moved item was kept up to date
        Assert.Equal(new[] { b }, list.AsSpan().ToArray());
        Assert.True(list.Contains(b) && !list.Contains(d));
    }

    [Fact]
    public void Scene_roots_keep_their_order_through_removals_and_reparenting()
    {
        var engine = new GameEngine();
        var host = new HeadlessHost(engine);
        var o = Enumerable.Range(0, 6).Select(i => new GameObject("o" + i)).ToArray();
        o[1].transform.SetParent(o[0].transform, false);
        GameObject.Destroy(o[3]);
        host.Step();
        // o[1] is missing because it is a child now, and o[3] because the step carried out its
        // destruction.
        Assert.Equal(new[] { o[0], o[2], o[4], o[5] }, engine.Scenes.AllRoots().ToArray());

        var late = new GameObject("late");
        o[1].transform.SetParent(null, false);   // back to a root: joins at the end
        // o[1] has to be detached before this, or it would be destroyed along with its parent.
        GameObject.Destroy(o[0]);
        host.Step();
        Assert.Equal(new[] { o[2], o[4], o[5], late, o[1] }, engine.Scenes.AllRoots().ToArray());
    }
}
