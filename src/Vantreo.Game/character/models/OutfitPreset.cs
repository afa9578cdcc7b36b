namespace Vantreo.Game.Models;

/// <summary>One choice for an outfit slot: how to build its piece and which body parts it covers (and so hides).</summary>
public sealed record OutfitPreset(string Name, Action<SkinnedPieceBuilder, bool> Build, params string[] Hides);
