using System.Numerics;

namespace Kestrune.Desktop.UI;

/// <summary>
/// What makes one piece of the interface look the way it does, relative to whole screen pixels: what is drawn
/// (a sprite or a text), its box in the graphic's frame, the fraction of a pixel its frame starts at, its settings,
/// and its colour when the colour is drawn in rather than tinted.
/// </summary>
internal readonly record struct UiPieceKey(object Source, int Kind, Vector4 Box, Vector2 Fraction, Vector4 Settings, int Flags, uint Colour);

/// <summary>A piece in the atlas: its slot, and where the slot's corner lies from the whole pixel its frame starts in.</summary>
internal readonly record struct UiPiece(int AtlasX, int AtlasY, int Width, int Height, int OffsetX, int OffsetY);

/// <summary>
/// The pieces kept in the atlas, and the ones asked for lately: a piece is kept once it has been asked for in a few
/// frames in a row, so what changes every frame (a moving dot, a counting number) is never drawn twice for nothing.
/// </summary>
/// <remarks>Allocates nothing once its tables have grown; the table of pieces seen is emptied when it grows long.</remarks>
internal sealed class UiPieceCache
{
    /// <summary>Frames in a row a piece is asked for before it is kept.</summary>
    public const int FramesBeforeKept = 3;

    /// <summary>Pieces kept at most; the tables are made this large at the start so that they never grow mid-game.</summary>
    public const int MaxKept = 1024;

    // Emptied when this long, with room left for the requests of one more frame.
    private const int MaxSeen = 512;
    private const int SeenRoom = MaxSeen + 512;

    private readonly Dictionary<UiPieceKey, UiPiece> kept = new(MaxKept);
    private readonly Dictionary<UiPieceKey, Sighting> seen = new(SeenRoom);
    private int frame;

    public int Count => kept.Count;

    /// <summary>As many pieces are kept as there is room for; the atlas is emptied before more are.</summary>
    public bool IsFull => kept.Count >= MaxKept;

    public void NextFrame()
    {
        frame++;
        if (seen.Count >= MaxSeen)
        {
            seen.Clear();
        }
    }

    public bool TryGet(in UiPieceKey key, out UiPiece piece) => kept.TryGetValue(key, out piece);

    /// <summary>Counts this frame's request of a piece not kept; true once it has been asked for long enough to keep.</summary>
    public bool Wants(in UiPieceKey key)
    {
        if (seen.TryGetValue(key, out var s) && s.LastFrame >= frame - 1)
        {
            if (s.LastFrame == frame)
            {
                return s.Frames >= FramesBeforeKept;
            }
            s = new Sighting(frame, s.Frames + 1);
        }
        else
        {
            s = new Sighting(frame, 1);
        }
        seen[key] = s;
        return s.Frames >= FramesBeforeKept;
    }

    public void Keep(in UiPieceKey key, in UiPiece piece)
    {
        kept[key] = piece;
        seen.Remove(key);
    }

    /// <summary>Forgets every kept piece, as when the atlas is emptied.</summary>
    public void Clear()
    {
        kept.Clear();
        seen.Clear();
    }

    private readonly record struct Sighting(int LastFrame, int Frames);
}
