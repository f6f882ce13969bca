/*
 * Tests how TrackReader turns a track document into matching arrays of positions and rotations.
 * Short documents are built with Doc or by hand, read, and checked for the fault, the arrays and
 * the error text. The rule behind most cases is all or nothing: a document is accepted with equal
 * counts of finite samples, or refused with empty arrays. Two tests with fixed random seeds widen
 * this, one comparing the quick number path with float.Parse, the other reading thousands of
 * randomly damaged documents.
 */
using System.Globalization;
using System.Text;
using Telvoran.Game;

namespace Telvoran.Game.Tests;

public class TrackReaderTests
{
    const string Three = "<p>1,2,3</p><p>4,5,6</p><p>7,8,9</p>";

    static string Doc(string pos, string rot) => "<allparent><AllPOS>" + pos + "</AllPOS><AllROT>" + rot + "</AllROT></allparent>";

    [Fact]
    public void A_document_gives_its_samples_in_order_and_ignores_what_is_not_its_own()
    {
        // Puts rotations before positions, uses varied element names, and adds spaces, an exponent
        // and surplus fields. The reader must go by the list elements and take the first three
        // fields, so -1.25e1 reads as -12.5.
        var doc = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<allparent>\n  <note>recorded on level 3</note>\n  <AllROT>\n <a>0,90.5,-1.25e1</a><b>10,20,30,extra,fields</b>\n</AllROT>\n"
                  + "  <AllPOS><x> -1.5 , 2 ,3</x><x>4,5,6</x></AllPOS>\n</allparent>";
        Assert.Equal(TrackFault.None, TrackReader.Read(doc, out var pos, out var rot, out _));
        Assert.Equal(new[] { new Vector3(-1.5f, 2, 3), new Vector3(4, 5, 6) }, pos);
        Assert.Equal(new[] { new Vector3(0, 90.5f, -12.5f), new Vector3(10, 20, 30) }, rot);
    }

    [Fact]
    public void Numbers_read_with_a_point_whatever_the_machine_locale()
    {
        var before = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only, so a clone is changed. With the point as group separator,
        // a parse that follows the current culture would read 1.5 as 15.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal(TrackFault.None, TrackReader.Read(Doc("<p>1.5,2.25,3</p>", "<r>0,0,0</r>"), out var pos, out _, out _));
            Assert.Equal(new Vector3(1.5f, 2.25f, 3), pos[0]);
        }
        finally
        {
            // Restored even when an assertion fails, or code run later in this context would keep
            // the odd separators.
            CultureInfo.CurrentCulture = before;
        }
    }

    public static IEnumerable<object[]> BadDocuments()
    {
        // The fault is Invalid unless a case says otherwise; only the 500 to 499 case expects
        // Mismatch.
        object[] Case(string name, string doc, TrackFault fault = TrackFault.Invalid) => new object[] { name, doc, fault };
        var full = Doc(Three, Three);
        yield return Case("empty", "");
        yield return Case("truncated", full[..(full.Length / 2)]);
        // Drops the last five characters, inside the closing root tag. Both lists are complete by
        // then, so the reader must go on to the end before it accepts.
        yield return Case("cut after the lists", full[..^5]);
        yield return Case("not XML", "AllPOS: 1,2,3");
        yield return Case("another document element", "<tracks><AllPOS/><AllROT/></tracks>");
        yield return Case("no AllROT", "<allparent><AllPOS>" + Three + "</AllPOS></allparent>");
        // Expanded, the entity would give a proper sample, so the refusal must come from the DTD
        // and not from bad numbers.
        yield return Case("a DTD", "<!DOCTYPE allparent [<!ENTITY a \"1,2,3\">]>" + Doc("<p>&a;</p>", "<r>0,0,0</r>"));
        yield return Case("an external entity", "<!DOCTYPE allparent SYSTEM \"file:///etc/passwd\">" + Doc("<p>1,2,3</p>", "<r>0,0,0</r>"));
        yield return Case("500 positions, 499 rotations", Doc(Repeat("<p>1,2,3</p>", 500), Repeat("<r>0,0,0</r>", 499)), TrackFault.Mismatch);
        yield return Case("two fields", Doc("<p>1,2</p>", "<r>0,0,0</r>"));
        yield return Case("an empty field", Doc("<p>1,,3</p>", "<r>0,0,0</r>"));
        yield return Case("NaN", Doc("<p>NaN,0,0</p>", "<r>0,0,0</r>"));
        // float.Parse returns infinity for this without throwing on current .NET, so the reader
        // needs its own check for finite values.
        yield return Case("a number out of range", Doc("<p>1,2,3</p>", "<r>1e999,0,0</r>"));
        // Splitting at commas gives only two fields, 1 and 5;2;3.
        yield return Case("a comma decimal", Doc("<p>1,5;2;3</p>", "<r>0,0,0</r>"));
        yield return Case("an empty sample", Doc("<p/>", "<r>0,0,0</r>"));
        // One position stands against two rotations, yet Invalid is expected, not Mismatch: the
        // comment is refused before the counts matter.
        yield return Case("a comment among the samples", Doc("<p>1,2,3</p><!-- 4,5,6 -->", "<r>0,0,0</r><r>0,0,0</r>"));
        yield return Case("a sample with an element inside", Doc("<p>1,2,3<b/></p>", "<r>0,0,0</r>"));
        yield return Case("1,000 elements deep", Doc("<p>" + Repeat("<d>", 1000) + "1,2,3" + Repeat("</d>", 1000) + "</p>", "<r>0,0,0</r>"));
    }

    static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_is_rejected_whole(string name, string document, TrackFault fault)
    {
        // Assert.True is used because it can carry the case name into the failure message.
        Assert.True(fault == TrackReader.Read(document, out var pos, out var rot, out var error), name);
        // Samples read before the fault was found must not leak out to the caller.
        Assert.Empty(pos);
        Assert.Empty(rot);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void A_deep_part_the_track_does_not_use_is_read_past()
    {
        // As deep as the nesting refused inside a sample, but here it lies outside both lists and
        // must not count against the document.
        var doc = "<allparent><extra>" + Repeat("<d>", 1000) + Repeat("</d>", 1000) + "</extra><AllPOS><p>1,2,3</p></AllPOS><AllROT><r>0,0,0</r></AllROT></allparent>";
        Assert.Equal(TrackFault.None, TrackReader.Read(doc, out var pos, out _, out _));
        Assert.Single(pos);
    }

    [Fact]
    public void The_quick_path_for_plain_decimals_reads_exactly_what_the_general_parser_reads()
    {
        var rng = new Random(7);
        // Hand-picked edges: signed zero, no leading digit, leading zeros, and 16777217, the first
        // whole number a float cannot hold exactly.
        var forms = new List<string> { "0", "-0", "0.000", ".5", "-.25", "9999999", "-999.9999", "1234.567", "0.0000001", "16777217", "00012.5" };
        for (int n = 0; n < 200_000; n++)
        {
            int digits = 1 + rng.Next(7);
            // Padding keeps leading zeros. With three digits, 7 becomes 007, and a point at 1
            // makes it 0.07.
            var number = rng.NextInt64((long)Math.Pow(10, digits)).ToString(CultureInfo.InvariantCulture).PadLeft(digits, '0');
            // May equal digits, which means no point at all; 0 gives a form such as .007.
            int point = rng.Next(digits + 1);
            forms.Add((rng.Next(2) == 0 ? "-" : "") + (point < digits ? number[..point] + "." + number[point..] : number));
        }
        foreach (var text in forms)
        {
            float expected = float.Parse(text, CultureInfo.InvariantCulture);
            // Compares bits, so -0 and 0 count as different. Forms the quick path declines are
            // passed over, as declining is allowed.
            if (TrackReader.TryPlainDecimal(text, out var quick)) Assert.True(BitConverter.SingleToInt32Bits(expected) == BitConverter.SingleToInt32Bits(quick), text);
        }
        Assert.False(TrackReader.TryPlainDecimal("12345678", out _)); // eight digits: left to the general parser
        Assert.False(TrackReader.TryPlainDecimal("1e3", out _));
        Assert.False(TrackReader.TryPlainDecimal("5.", out _));
    }

    [Fact]
    public void Generated_documents_never_throw_and_an_accepted_one_is_whole()
    {
        var rng = new Random(1313);
        // The starting document is valid and already holds an exponent, a fourth field and a
        // negative zero, so small edits land near these rules too.
        var seed = Doc("<p>1,2,3</p><p>-4.5,5e2,6</p><p>7,8,9,10</p>", "<r>0,90,180</r><r>1,2,3</r><r>359.9,0,-0</r>");
        string[] pieces = { "<", ">", "/", ",", ".", "-", "e", "1", "9", "NaN", "<p>", "</p>", "<AllPOS>", "</AllROT>", "<!--", "-->", "&amp;", "&x;", "<![CDATA[", "]]>", "<!DOCTYPE a>", "\u0000", "\uFFFF", " ", "\n", "allparent", "=\"", "<?x?>" };
        for (int n = 0; n < 5000; n++)
        {
            var text = new StringBuilder(seed);
            int edits = 1 + rng.Next(6);
            for (int e = 0; e < edits; e++)
            {
                // May point just past the end, which suits an insertion; the other two edits check
                // for it first.
                int at = rng.Next(text.Length + 1);
                switch (rng.Next(3))
                {
                    case 0: if (at < text.Length) text.Remove(at, Math.Min(text.Length - at, 1 + rng.Next(8))); break;
                    case 1: text.Insert(at, pieces[rng.Next(pieces.Length)]); break;
                    default: if (at < text.Length) text[at] = (char)rng.Next(32, 127); break;
                }
            }
            // Any exception fails the test here. The fault itself is not judged, since an edit may
            // leave the document valid.
            var fault = TrackReader.Read(text.ToString(), out var pos, out var rot, out _);
            if (fault != TrackFault.None) continue;
            Assert.Equal(pos.Length, rot.Length);
            Assert.All(pos, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
            Assert.All(rot, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));
        }
    }
}
