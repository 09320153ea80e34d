using Game.combat.skills;
using Game.items;
using Game.player;
using Game.progression.quests;
using Game.shell.time;
using Game.shops;
using Platform.Engine;

namespace Game.shell.data;

/// <summary>
/// The signed-in player's models, made once per run and kept across scenes: the player's data, the
/// counters, the inventory, the quest levels, the shop counters, the item catalogue, the skills and the server clock.
/// Sign-in resets them, creation and the data load fill them, and every later scene works on them.
/// </summary>
public static class PlayerObjects
{
    public const string RootName = "Player Data";

    /// <summary>Makes whichever of the models does not exist yet (a test or a developer scene may have made some).</summary>
    public static void Ensure()
    {
        var root = SceneObject.FindByPath(RootName);
        SceneObject Holder()
        {
            if (root != null) return root;
            root = new SceneObject(RootName);
            root.KeepAcrossLoads();
            return root;
        }
        if (PlayerStatus.instance is not { IsAlive: true }) Add(Holder(), "PlayerStatus").AddBehaviour<PlayerStatus>(p => p.isPlayer = true);
        // Before the clock: it seeds the counter's exit time from the device until the server answers.
        if (GameCounter.instance is not { IsAlive: true }) Add(Holder(), "GameCounter").AddBehaviour<GameCounter>(c => c.isPlayer = true);
        if (Online_Time.instance is not { IsAlive: true }) Add(Holder(), "Online_Time").AddBehaviour<Online_Time>();
        if (CharacterInventory.instance is not { IsAlive: true }) Add(Holder(), "CharacterInventory").AddBehaviour<CharacterInventory>();
        if (QuestManager.instance is not { IsAlive: true }) Add(Holder(), "QuestManager").AddBehaviour<QuestManager>();
        if (DiamondShopCounter.instance is not { IsAlive: true }) Add(Holder(), "DiamondShopCounter").AddBehaviour<DiamondShopCounter>();
        if (ItemPoolManager.instance is not { IsAlive: true }) Add(Holder(), "ItemPoolManager").AddBehaviour<ItemPoolManager>();
        // Its skills come once the first screen shows: the sign-in road's screens need none.
        if (SkillStoreManager.instance is not { IsAlive: true }) Add(Holder(), "SkillStoreManager").AddBehaviour<SkillStoreManager>(s => s.fillLater = true);
    }

    static SceneObject Add(SceneObject root, string name)
    {
        var o = new SceneObject(name);
        o.SetParent(root, keepWorldPosition: false);
        return o;
    }
}
