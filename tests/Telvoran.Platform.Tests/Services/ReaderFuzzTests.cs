/*
 * Joins random JSON fragments into 20,000 texts and passes each to the template, record and value
 * readers; results are ignored, and an exception is what fails the test.
 */
using System.Text;

namespace Telvoran.Platform.Tests;

/// <summary>Generated inputs for the readers of outside data: whatever comes in, no exception gets out.</summary>
public sealed class ReaderFuzzTests
{
    /// <summary>
    /// Mixes real keys and punctuation with awkward values, such as a number too large for a
    /// double, one too large for an int and half of a surrogate pair.
    /// </summary>
    static readonly string[] Pieces =
    [
        "{", "}", "[", "]", ",", ":", "\"parameters\"", "\"parameterGroups\"", "\"defaultValue\"", "\"value\"", "\"useInAppDefault\"",
        "\"vlink\"", "\"pid\"", "\"goTo\"", "\"vlink2\"", "true", "false", "null", "0", "-1", "1e999", "\"\"", "\"a_b\"", "\"\\u0000\"",
        "\"\\ud800\"", " ", "\n", "\"x\"", "12_3", "_", "9999999999", "0.5", "NaN",
    ];

    static string Generate(Random random)
    {
        var sb = new StringBuilder();
        // The upper bound is exclusive, so a text has 1 to 39 pieces.
        int n = random.Next(1, 40);
        for (int i = 0; i < n; i++) sb.Append(Pieces[random.Next(Pieces.Length)]);
        // About one text in four loses a character, which can break open a keyword or an escape
        // that whole pieces would leave intact.
        if (random.Next(4) == 0 && sb.Length > 2) sb.Remove(random.Next(sb.Length), 1);
        return sb.ToString();
    }

    [Fact]
    public void Template_record_and_value_readers_never_throw()
    {
        // The fixed seed repeats the same texts, so a failure can be reproduced.
        var random = new Random(1234);
        for (int i = 0; i < 20000; i++)
        {
            string text = Generate(random);
            RemoteConfigTemplate.Parse(text, out _, new List<string>());
            DatabaseRecords.TryRead<Vlinks>(text, out _, out _);
            RemoteValues.IntList(text);
            RemoteValues.TryFloat(text, out _);
            RemoteValues.TryInt(text, out _);
            OutsideText.Shown(text);
        }
    }
}
