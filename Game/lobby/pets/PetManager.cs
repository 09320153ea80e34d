using System.Numerics;
using Platform.Core;
using Platform.Engine;
using Platform.World2D;

namespace Game.lobby.pets;

/// <summary>
/// The lobby's pets: the templates, and the one pet in use, which stands beside the player's character and
/// follows it. Nothing about pets is stored: each lobby visit starts without one.
/// </summary>
public class PetManager : Behaviour
{
    public const string CharacterName = "Character";

    public static PetManager? instance;

    public List<PetCharacter> petList = [];
    public int currentIndex = -1;
    public PetCharacter? currentPet;
    public List<PetDatabase> petDatabase = [];

    protected override void OnStart()
    {
        if (instance is { IsAlive: true } && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(Owner);
            return;
        }
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Puts a copy of pet <paramref name="index"/> beside the character (in place of the pet in use).</summary>
    public void SpawnPet(int index)
    {
        if (index < 0 || index >= petList.Count)
        {
            Log.Warning($"There is no pet {index}; the lobby has {petList.Count}.");
            return;
        }
        if (SceneObject.FindByPath(CharacterName) is not { } character)
        {
            Log.Warning("The lobby has no character for a pet to follow.");
            return;
        }
        if (currentPet is { IsAlive: true }) SceneObject.DestroyNow(currentPet.Owner);
        var copy = SceneObject.Instantiate(petList[index].Owner);
        copy.Transform.Position = character.Transform.Position + new Vector3(1.5f, 0, 0);
        if (copy.GetBehaviour<AI_PetFollowInLobby>() is { } follow) follow.target = character;
        foreach (var group in copy.GetBehavioursInChildren<SortingGroup>(includeInactive: true))
        {
            group.SortingLayer = SortingLayers.Default;
            group.OrderInLayer = 3;
        }
        currentPet = copy.GetBehaviour<PetCharacter>();
        currentIndex = index;
    }

    public void DestroyPet()
    {
        if (currentPet is { IsAlive: true }) SceneObject.DestroyNow(currentPet.Owner);
        currentPet = null;
        currentIndex = -1;
    }
}
