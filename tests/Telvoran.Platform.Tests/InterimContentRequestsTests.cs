/*
 * Checks that InterimContentRequests serves text only from inside its content root. Each test
 * builds a temporary folder holding a content root with one track and, beside the root, a real
 * file that an escaping path would reach. The layer is registered as a system of the engine, so a
 * test calls GetText, then Frame, and then looks at what the callback received.
 */
namespace Telvoran.Platform.Tests;

/// <summary>The stop-gap request layer: content: addresses inside the content folder, answered on the next frame.</summary>
public sealed class InterimContentRequestsTests : IDisposable
{
    readonly string _base = Directory.CreateTempSubdirectory("telvoran-content-").FullName;
    readonly string _root;
    readonly GameEngine _engine = new();
    readonly InterimContentRequests _layer;

    public InterimContentRequestsTests()
    {
        _root = Path.Combine(_base, "content");
        Directory.CreateDirectory(Path.Combine(_root, "tracks"));
        File.WriteAllText(Path.Combine(_root, "tracks", "aicardata0c1.xml"), "<allparent/>");
        File.WriteAllText(Path.Combine(_base, "outside.txt"), "secret");
        _layer = _engine.AddSystem(new InterimContentRequests(_root));
    }

    public void Dispose() => Directory.Delete(_base, true);

    /// <summary>
    /// Runs a single frame after the request, so null means the callback did not come in that
    /// frame.
    /// </summary>
    DownloadResult? Get(string address, DownloadKind kind = DownloadKind.Track)
    {
        DownloadResult? got = null;
        _layer.GetText(address, kind, r => got = r);
        _engine.Frame(1f / 60);
        return got;
    }

    [Fact]
    public void A_content_address_is_answered_with_the_file_on_the_next_frame_not_inside_the_call()
    {
        DownloadResult? got = null;
        _layer.GetText("content:tracks/aicardata0c1.xml", DownloadKind.Track, r => got = r);
        Assert.Null(got);
        _engine.Frame(1f / 60);
        Assert.Equal(DownloadResult.Success("<allparent/>"), got);
    }

    /// <summary>
    /// Only the first address is well formed, so it alone gets as far as a missing file. In
    /// tracks/../../outside.txt the first .. returns to the root and the second leaves it, landing
    /// on the file written beside it.
    /// </summary>
    [Theory]
    [InlineData("content:tracks/aicardata9c9.xml", "404")]
    [InlineData("content:../outside.txt", "refused")]
    [InlineData("content:tracks/../../outside.txt", "refused")]
    [InlineData("content:/etc/passwd", "refused")]
    [InlineData("content:tracks\\..\\..\\outside.txt", "refused")]
    [InlineData("content:tracks//aicardata0c1.xml", "refused")]
    [InlineData("content:", "refused")]
    [InlineData("file:///etc/passwd", "refused")]
    [InlineData("https://example.org/o/aicardata0c1.xml?alt=media", "refused")]
    [InlineData("tracks/aicardata0c1.xml", "refused")]
    public void Anything_else_is_a_failure(string address, string why)
    {
        var got = Get(address);
        Assert.NotNull(got);
        Assert.False(got!.Value.Ok);
        Assert.Equal("", got.Value.Text);
        Assert.Contains(why, got.Value.Error);
    }

    [Fact]
    public void A_track_over_the_size_limit_is_not_read()
    {
        // 52,428,800 bytes must exceed the limit for DownloadKind.Track, the kind Get uses by
        // default.
        var big = Path.Combine(_root, "tracks", "big.xml");
        using (var f = File.Create(big)) f.SetLength(50L * 1024 * 1024); // sparse: no 50 MB written
        var got = Get("content:tracks/big.xml");
        Assert.False(got!.Value.Ok);
        Assert.Contains("over the limit", got.Value.Error);
    }
}
