namespace Game.battle_modes.worldboss;

/// <summary>An opened fight: its id (what its damage report names), its day and the keys the server counts left today.</summary>
public sealed record WorldBossFightAnswer(string Fight, long Day, int KeysLeft);
