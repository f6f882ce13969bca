using System.Globalization;
using System.Text;
using Telvoran.Game;

namespace Telvoran.Game.Tests;

/// <summary>Track documents made to measure, and a request layer that answers from memory on the next frame.</summary>
public static class Tracks
{
    public static string Document(IReadOnlyList<Vector3> positions, IReadOnlyList<Vector3> rotations)
    {
        var sb = new StringBuilder("<allparent><AllPOS>");
        foreach (var p in positions) sb.Append("<p>").Append(Sample(p)).Append("</p>");
        sb.Append("</AllPOS><AllROT>");
        foreach (var r in rotations) sb.Append("<r>").Append(Sample(r)).Append("</r>");
        return sb.Append("</AllROT></allparent>").ToString();
    }

    /// <summary>A straight run along +Z at <paramref name="metresPerSample"/>, facing ahead, from <paramref name="start"/>.</summary>
    public static string Straight(int samples, Vector3 start, float metresPerSample = 1f) =>
        Document(Enumerable.Range(0, samples).Select(i => start + new Vector3(0, 0, i * metresPerSample)).ToArray(),
            Enumerable.Repeat(Vector3.Zero, samples).ToArray());

    public static string Sample(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X},{v.Y},{v.Z}");
}

/// <summary>Answers every download from a table of address → text (missing: a 404), at the next frame's update.</summary>
public sealed class MemoryRequests : EngineSystem, IRequestLayer
{
    readonly Queue<(Action<DownloadResult>, DownloadResult)> _answers = new();
    public readonly Dictionary<string, string> Files = new();
    public readonly List<string> Asked = new();

    public static MemoryRequests Install(GameEngine engine)
    {
        var layer = engine.AddSystem(new MemoryRequests());
        Requests.Use(layer);
        return layer;
    }

    public void GetText(string address, DownloadKind kind, Action<DownloadResult> onDone)
    {
        Asked.Add(address);
        _answers.Enqueue((onDone, Files.TryGetValue(address, out var text) ? DownloadResult.Success(text) : DownloadResult.Failure("404 Not Found")));
    }

    protected override void FrameUpdate()
    {
        for (int n = _answers.Count; n > 0; n--)
        {
            var (done, result) = _answers.Dequeue();
            done(result);
        }
    }
}
