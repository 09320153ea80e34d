using Game.lobby;

namespace Tests.items;

/// <summary>A dresser that remembers what it was asked to do.</summary>
internal sealed class RecordingDresser : CostumeManater
{
    public readonly List<string> Calls = [];

    public override void UpdateCostume() => Calls.Add("costume");
    public override void UpdateHair() => Calls.Add("hair");
    public override void RemoveHair() => Calls.Add("no hair");
}
