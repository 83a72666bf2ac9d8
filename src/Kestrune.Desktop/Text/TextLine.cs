/*
 * Gathers text in one growable char buffer: Clear sets the length back to zero, the Append
 * overloads write at the end and return the same object for chaining, and Span hands out the
 * filled part without a copy.
 */
namespace Kestrune.Desktop.Text;

/// <summary>A reusable line of text built from pieces without allocating, for per-frame read-outs.</summary>
internal sealed class TextLine
{
    private char[] buffer = new char[128];
    private int length;

    /// <summary>
    /// A view of the live buffer: read it before the next Clear or Append, which may overwrite it
    /// or move on to a larger array.
    /// </summary>
    public ReadOnlySpan<char> Span => buffer.AsSpan(0, length);

    public TextLine Clear()
    {
        length = 0;
        return this;
    }

    public TextLine Append(ReadOnlySpan<char> text)
    {
        Ensure(text.Length);
        text.CopyTo(buffer.AsSpan(length));
        length += text.Length;
        return this;
    }

    public TextLine Append(int value)
    {
        // The longest int, -2147483648, takes 11 characters.
        Ensure(11);
        value.TryFormat(buffer.AsSpan(length), out var written, default, System.Globalization.CultureInfo.InvariantCulture);
        length += written;
        return this;
    }

    /// <summary>A number with a fixed count of decimals, for example 16.7.</summary>
    public TextLine Append(double value, int decimals)
    {
        Ensure(32);
        Span<char> format = stackalloc char[3];
        format[0] = 'F';
        // Clamped so the count stays a single digit: 1 gives "F1".
        format[1] = (char)('0' + Math.Clamp(decimals, 0, 9));
        value.TryFormat(buffer.AsSpan(length), out var written, format[..2], System.Globalization.CultureInfo.InvariantCulture);
        length += written;
        return this;
    }

    private void Ensure(int extra)
    {
        if (length + extra > buffer.Length)
        {
            // Doubling keeps growth rare; the other bound covers one long piece, so 100 held plus
            // 300 more gives 400, not 256.
            Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + extra));
        }
    }
}
