using System.Runtime.InteropServices;

namespace Kestrune.Engine.Services;

/// <summary>
/// Reads a small file whole, never more than a set number of bytes whatever the file says its length is, and only
/// when it is a regular file: a link to a device or a named pipe is refused before it is opened.
/// </summary>
public static partial class BoundedFile
{
    public enum Outcome
    {
        Read,
        Missing,
        NotRegular,
        TooLarge,
    }

    /// <summary>Reads <paramref name="path"/> when it holds at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="IOException">The file could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static Outcome TryRead(string path, int maxBytes, out byte[] content)
    {
        content = [];
        if (Directory.Exists(path))
        {
            return Outcome.NotRegular;
        }
        if (!File.Exists(path))
        {
            return Outcome.Missing;
        }
        if (IsSpecial(path))
        {
            return Outcome.NotRegular;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        // One byte past the limit tells a file at the limit from one over it; the stated length is not trusted.
        var buffer = new byte[Math.Min(maxBytes + 1L, 64 * 1024)];
        var read = 0;
        while (true)
        {
            if (read == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    return Outcome.TooLarge;
                }
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            var n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0)
            {
                break;
            }
            read += n;
        }
        content = read == buffer.Length ? buffer : buffer[..read];
        return Outcome.Read;
    }

    /// <summary>Whether the file under the path (links followed) is something other than a regular file: a device, a pipe, a socket.</summary>
    private static bool IsSpecial(string path)
    {
        const int AtFdCwd = -100;
        const uint StatxType = 0x1;
        const int ModeOffset = 28;
        const int TypeMask = 0xF000;
        const int Regular = 0x8000;
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }
        // struct statx has the same layout on every architecture, unlike struct stat.
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0)
            {
                // The open that follows reports whatever is wrong.
                return false;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        var mode = BitConverter.ToUInt16(buffer, ModeOffset);
        return (mode & TypeMask) != Regular;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
}
