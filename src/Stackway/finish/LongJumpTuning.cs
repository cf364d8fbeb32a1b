using System.Numerics;
using Stackway.Engine.Rendering;

namespace Stackway.Finish;

/// <summary>Tuning of the long-jump platform (held by the level scene's data class).</summary>
public sealed class LongJumpTuning
{
    /// <summary>Where the tower stops, ahead of the platform's origin. 0.8 puts the mark at 3.8 three units
    /// from the start, so every mark's number is the distance flown to it; the runner covers it in a
    /// quarter of a second after the last wall.</summary>
    public Vector3 StartPos = new(0, 0, 0.8f);
    /// <summary>Length of the take-off deck, from the origin; the landing strip runs on from there.</summary>
    public float DeckLength = 3.3f;
    /// <summary>Length of the landing strip past the deck: the last mark is at 32.8.</summary>
    public float StripLength = 31f;
    /// <summary>Width of the platform: the launched tower is held on its line, so a little room is enough.</summary>
    public float Width = 1.6f;
    /// <summary>Depth of the slab; deep so a falling bone cannot pass through it in one step.</summary>
    public float Thickness = 0.6f;
    /// <summary>The landing strip lies this far below the deck, just under the marks (at −0.065).</summary>
    public float StripDrop = 0.07f;
    /// <summary>Depth of the deck's look in front of its origin, over the last wall's face; the wall may stand a
    /// little turned with the road's last bend.</summary>
    public float FrontLip = 0.08f;
    /// <summary>How far to either side the characters under the top are drawn in flight: the simulation holds
    /// them all on the platform's line, where they would land in one heap.</summary>
    public float FlightLane = 0.45f;
    /// <summary>Seconds over which they ease out to their side after the launch.</summary>
    public float FlightSpreadSeconds = 0.6f;
    /// <summary>Height of a mark's digits along the strip.</summary>
    public float DigitHeight = 0.24f;
    /// <summary>The marks' numbers lie on the strip: their size over the digits' own, and their middle's distance in from the left edge.</summary>
    public float MarkNumberScale = 1.5f, MarkNumberInset = 0.42f;

    public Color Deck = Color.FromHex(0xFF7A3D);
    public Color DeckEdge = Color.FromHex(0xD9531A);
    public Color TakeOffBoard = Color.White;
    public Color Strip = Color.FromHex(0xFFE29A);
    public Color StripAlt = Color.FromHex(0xFFD36B);
    public Color StripEdge = Color.FromHex(0xE0A64A);
    public Color Mark = Color.White;
    public Color Digits = Color.FromHex(0x3B3B58);
    /// <summary>Coin sparks in the burst where the top character comes to rest.</summary>
    public int CoinSparks = 30;
}
