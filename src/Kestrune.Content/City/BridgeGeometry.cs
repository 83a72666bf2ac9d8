using System.Numerics;

namespace Kestrune.Content.City;

/// <summary>The bridge over the channel: a deck at road level, walkways, railings, piers and lamps.</summary>
internal static class BridgeGeometry
{
    private const float DeckThickness = 0.8f;
    public const float WalkwayWidth = 1.5f;
    public const float WalkwayHeight = 0.15f;

    public static void Draw(CityCanvas canvas)
    {
        var deck = CityLayout.BridgeDeck;
        canvas.Top(deck, 0f, CityPalette.Asphalt);
        canvas.Walls(deck, -DeckThickness, 0f, CityPalette.Concrete);
        // The deck body is thinner than it looks so it stays clear of the water volume below.
        canvas.Surfaces.Add(SolidBox.FromRect(deck, -0.4f, 0f));

        foreach (var side in new[] { -1f, 1f })
        {
            var edge = side > 0f ? deck.MaxZ : deck.MinZ;
            var inner = edge - side * WalkwayWidth;
            var walk = new CityRect(deck.MinX, MathF.Min(edge, inner), deck.MaxX, MathF.Max(edge, inner));
            canvas.Box(walk, 0f, WalkwayHeight, CityPalette.Kerb);
            canvas.Surfaces.Add(SolidBox.FromRect(walk, -0.4f, WalkwayHeight));

            // Railing: a low parapet, posts and a top rail; one solid box keeps vehicles on the deck.
            var parapet = new CityRect(deck.MinX, MathF.Min(edge, edge - side * 0.3f), deck.MaxX, MathF.Max(edge, edge - side * 0.3f));
            canvas.Box(parapet, WalkwayHeight, 0.6f, CityPalette.Concrete);
            var railZ = edge - side * 0.15f;
            canvas.Box(new CityRect(deck.MinX, railZ - 0.1f, deck.MaxX, railZ + 0.1f), CityLayout.BridgeRailHeight - 0.12f, CityLayout.BridgeRailHeight, CityPalette.Rail);
            for (var x = deck.MinX + 2f; x < deck.MaxX; x += 8f)
            {
                canvas.Box(new Vector3(x, (0.6f + CityLayout.BridgeRailHeight) * 0.5f, railZ), new Vector3(0.12f, CityLayout.BridgeRailHeight - 0.6f, 0.12f), CityPalette.Rail);
            }
            canvas.Solids.Add(SolidBox.FromRect(parapet, 0f, CityLayout.BridgeRailHeight));
        }

        // Piers stand in the water under the deck.
        for (var x = deck.MinX + 22f; x < deck.MaxX - 10f; x += 20f)
        {
            foreach (var z in new[] { deck.MinZ + 3f, deck.MaxZ - 3f })
            {
                canvas.Box(CityRect.FromCenter(x, z, 2f, 2f), -4f, -DeckThickness, CityPalette.Concrete);
            }
        }
    }
}
