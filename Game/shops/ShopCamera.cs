using Game.combat.map;
using Game.player;
using Platform.Engine;

namespace Game.shops;

/// <summary>Where the lobby camera looks while a shop is open: at the NPC that opened it, and back at the player's figure when it closes.</summary>
public static class ShopCamera
{
    public static void LookAt(SceneObject? npc)
    {
        if (CameraFollow.instance is { IsAlive: true } camera && npc != null) camera.focus_target = npc;
    }

    public static void BackToPlayer()
    {
        if (CameraFollow.instance is not { IsAlive: true } camera) return;
        camera.focus_target = PlayerStatus.instance?.combat is { IsAlive: true } unit ? unit.Owner : camera._characterFocus;
    }
}
