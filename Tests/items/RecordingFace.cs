using Game.lobby;

namespace Tests.items;

/// <summary>A face that remembers whether it was last shown or hidden.</summary>
internal sealed class RecordingFace : FaceManager
{
    public bool? Shown;

    public override void ShowFace() => Shown = true;
    public override void HideFace() => Shown = false;
}
