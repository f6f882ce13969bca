using System.Buffers;
using System.Globalization;
using System.Xml;

namespace Telvoran.Game;

/// <summary>Why a track document gave no track.</summary>
public enum TrackFault
{
    None,

    /// <summary>"AllPOS" and "AllROT" hold different numbers of samples.</summary>
    Mismatch,

    /// <summary>Anything else: not XML, a DTD, a missing list, a sample that is not three numbers...</summary>
    Invalid,
}

/// <summary>
/// Reads an opponent's track document: "allparent" holding "AllPOS" and "AllROT", one child element per
/// sample, each "x,y,z" with "." as the decimal point (further fields are ignored). A document with any
/// bad sample is rejected whole, so a car never drives half a track. The only allocations that grow with
/// the track are the two result arrays: samples are read through a fixed character buffer, not as strings.
/// </summary>
public static class TrackReader
{
    /// <summary>Far above any recorded run (a ten-minute track is about two million characters).</summary>
    public const int MaxCharacters = 16 * 1024 * 1024;

    // The first three fields of a sample must fit here; a recorder writes a tenth of that.
    const int SampleChars = 256;

    static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreWhitespace = true,
        IgnoreComments = false, // a comment in a list is a sample that is not one, as the format counts nodes
        IgnoreProcessingInstructions = false,
        MaxCharactersInDocument = MaxCharacters,
        CloseInput = true,
    };

    public static TrackFault Read(string document, out Vector3[] positions, out Vector3[] rotations, out string error)
    {
        positions = rotations = Array.Empty<Vector3>();
        Vector3[]? pos = null, rot = null;
        int posCount = 0, rotCount = 0;
        try
        {
            using var reader = XmlReader.Create(new StringReader(document), Settings);
            if (reader.MoveToContent() != XmlNodeType.Element || reader.LocalName != "allparent")
                return Invalid("the document element is not \"allparent\"", out error);
            if (!reader.IsEmptyElement)
            {
                reader.Read();
                while (reader.NodeType != XmlNodeType.EndElement && !reader.EOF)
                {
                    if (reader.NodeType == XmlNodeType.Element && pos == null && reader.LocalName == "AllPOS")
                        posCount = ReadList(reader, out pos);
                    else if (reader.NodeType == XmlNodeType.Element && rot == null && reader.LocalName == "AllROT")
                        rotCount = ReadList(reader, out rot);
                    else reader.Skip(); // other children are not ours
                }
            }
            // Reads to the end, so a document cut short after the lists is still found out.
            while (reader.Read()) { }
            if (pos == null || rot == null)
                return Invalid("\"" + (pos == null ? "AllPOS" : "AllROT") + "\" is missing", out error);
            if (posCount != rotCount)
            {
                error = posCount + " positions and " + rotCount + " rotations";
                return TrackFault.Mismatch;
            }
            positions = pos.AsSpan(0, posCount).ToArray();
            rotations = rot.AsSpan(0, rotCount).ToArray();
            error = "";
            return TrackFault.None;
        }
        catch (XmlException e)
        {
            return Invalid(e.Message, out error);
        }
        catch (BadSampleException e)
        {
            return Invalid(e.Message, out error);
        }
        finally
        {
            if (pos != null) ArrayPool<Vector3>.Shared.Return(pos);
            if (rot != null) ArrayPool<Vector3>.Shared.Return(rot);
        }
    }

    static TrackFault Invalid(string why, out string error)
    {
        error = why;
        return TrackFault.Invalid;
    }

    /// <summary>Reads the samples of one list into a pooled array; the reader ends past the list.</summary>
    static int ReadList(XmlReader reader, out Vector3[] samples)
    {
        samples = ArrayPool<Vector3>.Shared.Rent(1024);
        var text = new char[SampleChars];
        int count = 0;
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return 0;
        }
        reader.Read();
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            if (reader.NodeType != XmlNodeType.Element) throw new BadSampleException("a list holds a " + reader.NodeType + " node, not a sample element");
            if (count == samples.Length)
            {
                var bigger = ArrayPool<Vector3>.Shared.Rent(count * 2);
                samples.AsSpan(0, count).CopyTo(bigger);
                ArrayPool<Vector3>.Shared.Return(samples);
                samples = bigger;
            }
            samples[count] = ReadSample(reader, text, count);
            count++;
        }
        reader.Read();
        return count;
    }

    static Vector3 ReadSample(XmlReader reader, char[] buffer, int index)
    {
        if (reader.IsEmptyElement) throw new BadSampleException("sample " + index + " is empty");
        reader.Read();
        if (reader.NodeType is not (XmlNodeType.Text or XmlNodeType.CDATA)) throw new BadSampleException("sample " + index + " holds no text");
        int length = 0, read;
        // Only the first three fields count; the rest of a long text is read past, not kept.
        while ((read = reader.ReadValueChunk(buffer, length, buffer.Length - length)) > 0)
        {
            length += read;
            if (length == buffer.Length)
            {
                while (reader.ReadValueChunk(buffer, 0, 16) > 0) { }
                break;
            }
        }
        reader.Read();
        if (reader.NodeType != XmlNodeType.EndElement) throw new BadSampleException("sample " + index + " holds more than text");
        reader.Read();
        return ParseSample(buffer.AsSpan(0, length), index);
    }

    static Vector3 ParseSample(ReadOnlySpan<char> text, int index)
    {
        int a = text.IndexOf(',');
        int b = a < 0 ? -1 : text[(a + 1)..].IndexOf(',');
        if (b < 0) throw new BadSampleException("sample " + index + " has fewer than three fields");
        b += a + 1;
        var rest = text[(b + 1)..];
        int c = rest.IndexOf(',');
        var z = c < 0 ? rest : rest[..c];
        return new Vector3(Number(text[..a], index), Number(text[(a + 1)..b], index), Number(z, index));
    }

    static float Number(ReadOnlySpan<char> field, int index)
    {
        if (TryPlainDecimal(field, out var v)) return v;
        if (!float.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out v) || !float.IsFinite(v))
            throw new BadSampleException("sample " + index + " has a field that is not a finite number");
        return v;
    }

    /// <summary>
    /// The recorder's numbers ("-12.345": up to seven digits, a point) read without the general parser, which
    /// costs a track read half its time. The digits and the power of ten are both exact floats, so one division
    /// in double precision rounds to the same float as the general parser; anything else goes to it.
    /// </summary>
    internal static bool TryPlainDecimal(ReadOnlySpan<char> text, out float value)
    {
        value = 0;
        int i = 0, digits = 0, fraction = -1;
        bool negative = text.Length > 0 && text[0] == '-';
        if (negative) i = 1;
        int mantissa = 0;
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '.' && fraction < 0)
            {
                fraction = 0;
                continue;
            }
            uint d = (uint)(c - '0');
            if (d > 9 || ++digits > 7) return false;
            mantissa = mantissa * 10 + (int)d;
            if (fraction >= 0) fraction++;
        }
        if (digits == 0 || fraction == 0) return false;
        double v = fraction > 0 ? mantissa / PowersOfTen[fraction] : mantissa;
        value = (float)(negative ? -v : v);
        return true;
    }

    static readonly double[] PowersOfTen = { 1, 10, 100, 1e3, 1e4, 1e5, 1e6, 1e7 };

    sealed class BadSampleException(string message) : Exception(message);
}
