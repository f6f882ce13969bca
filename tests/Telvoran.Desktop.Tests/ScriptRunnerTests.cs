/*
 * Checks how a timed input script is read: text lines go through Parse, which gives either a
 * runner with its steps or an error, and Load does the same from a file on disk. The tests cover
 * the order and timing of good steps, the message for a bad one and the size limit.
 */
using Telvoran.Desktop.Wiring;

namespace Telvoran.Desktop.Tests;

public sealed class ScriptRunnerTests
{
    static ScriptRunner.LoadResult Parse(params string[] lines) => ScriptRunner.Parse("run.txt", lines);

    [Fact]
    public void StepsReadAsWrittenInTimeOrder()
    {
        var r = Parse("# warm up", "2.0  hold Up 3.0", "1.5 key L", "+1 focus lost", "4 click OnLevelSelection_Click 3",
            "5 key 7", "5 key Esc", "5 key Escape", "5 key F11", "9.0 quit");
        Assert.Null(r.Error);
        // Each step holds its time, its line number and then its own values. The steps at time 5
        // keep the order they were written in.
        Assert.Equal(
            new ScriptRunner.Step[]
            {
                new ScriptRunner.KeyStep(1.5, 3, KeyCode.L),
                new ScriptRunner.HoldStep(2.0, 2, KeyCode.UpArrow, 3.0),
                new ScriptRunner.FocusStep(2.5, 4, false),
                new ScriptRunner.ClickStep(4, 5, "OnLevelSelection_Click 3"),
                new ScriptRunner.KeyStep(5, 6, KeyCode.Alpha7),
                new ScriptRunner.KeyStep(5, 7, KeyCode.Escape),
                new ScriptRunner.KeyStep(5, 8, KeyCode.Escape),
                new ScriptRunner.KeyStep(5, 9, KeyCode.F11),
                new ScriptRunner.QuitStep(9, 10),
            },
            r.Runner!.Steps);
    }

    // Each of these was once taken and did nothing, or pressed another key.
    [Theory]
    [InlineData("1 key 999", "line 2: '999' is not a key name")]
    [InlineData("1 key A,B", "line 2: 'A,B' is not a key name")]
    [InlineData("1 key space", "line 2: 'space' is not a key name")]
    [InlineData("1 key None", "line 2: 'None' is not a key name")]
    [InlineData("1 hold -1 1", "line 2: '-1' is not a key name")]
    [InlineData("1 hold Up -1", "line 2: '-1' is not a length of time")]
    [InlineData("1 hold Up 1e9", "line 2: '1e9' is not a length of time")]
    [InlineData("1 hold Up NaN", "line 2: 'NaN' is not a length of time")]
    [InlineData("-1 key L", "line 2: '-1' is not a time")]
    [InlineData("99999999 key L", "line 2: '99999999' is not a time")]
    [InlineData("+86400 key L", "line 2: '+86400' is not a time")]
    [InlineData("1 jump", "line 2: cannot read 'jump'")]
    [InlineData("1 key L\u0007", "line 2: 'L\\u0007' is not a key name")]
    public void AStepThatCannotMeanAnythingIsAnErrorWithItsLine(string line, string expected)
    {
        var r = Parse("1 key L", line);
        Assert.Null(r.Runner);
        Assert.StartsWith("run.txt " + expected, r.Error);
    }

    [Fact]
    public void AScriptOfSeveralMegabytesIsRefused()
    {
        string path = Path.GetTempFileName();
        try
        {
            // Only comment lines are written, so the size alone can be what is refused. The length
            // lags behind what the writer still buffers, so the file ends somewhat over the limit;
            // the writer is closed before Load opens it.
            using (var w = new StreamWriter(path))
                while (w.BaseStream.Length <= ScriptRunner.MaxFileBytes) w.Write(new string('#', 4096) + "\n");
            var r = ScriptRunner.Load(path);
            Assert.Null(r.Runner);
            Assert.Contains("more than a script may be", r.Error);
        }
        finally { File.Delete(path); }
    }
}
