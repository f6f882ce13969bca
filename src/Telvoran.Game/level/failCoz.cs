namespace Telvoran.Game;

/// <summary>Why a level failed, sent with the failure event.</summary>
public enum failCoz { slipped = 0, time = 1, water = 2, escape = 3 }
