// The hero's gift pet: a little monk on a cloud who drifts down into the top of the arena every 20 to 30
// seconds and throws two pickups across it. The pet's component slides its own local height between 169
// (hidden) and -169 (shown); the rig above it is scaled so those numbers land just above the view and just
// under the HUD, and the figure under it is scaled back to its own size.
namespace Stickstorm.Game.Templates;

public static class GiftPet
{
    /// <summary>World units per unit of the pet's slide.</summary>
    public const float SlideScale = 0.02f;
    /// <summary>Where the shown pet floats, in world units: low enough for its head to clear the top HUD at 21:9 (the
    /// tallest top row), far enough in for its cloud to stay inside the narrowest view (4:3).</summary>
    public static readonly Vector2 ShownAt = new(6.7f, 2.1f);

    static readonly Lazy<SkeletonData> rig = new(Build);

    public static SkeletonData Rig => rig.Value;

    static SkeletonData Build()
    {
        var def = FighterRigs.BaseDef("GiftPet");
        var skin = new SkinDef
        {
            Name = "default", Body = "#14151D", Accent = "#4CD964", Eye = "#FFFFFF", Scale = 0.62f,
            Hair = new HairDef { Style = HairStyle.Cap, Color = "#E8FFF0" },
        };
        var s = FighterRigs.Stance().With(("leg_front_upper", -10f), ("leg_front_lower", -100f), ("leg_back_upper", -20f), ("leg_back_lower", -110f),
            ("torso", 92f), (PoseBook.RootY, -0.5f));
        var wind = s.With(("arm_front_upper", 120f), ("arm_front_lower", 150f), ("torso", 100f));
        var toss = s.With(("arm_front_upper", -170f), ("arm_front_lower", -175f), ("torso", 80f));
        var clips = new[]
        {
            new PoseClip("idle", 1.2f).Key(0f, s).Key(0.6f, s.With(("torso", 95f), (PoseBook.RootY, -0.46f))).Key(1.2f, s),
            // The throw: a wind-up, the release (the item leaves the hand), the follow-through; "idle" at its end.
            new PoseClip(PetController.AnimThrow, 0.7f).Key(0f, s).Key(0.25f, wind).Key(0.35f, toss, KeyCurve.Linear).Key(0.7f, s)
                .Event(AnimEvents.Attack1, 0.35f).Event("idle", 0.7f),
        };
        return FighterRigs.Build(def, new[] { skin }, clips);
    }

    /// <summary>The pet under its rig; returns the rig (place it in the scene).</summary>
    public static GameObject Place(GameObject[] items)
    {
        var holder = new GameObject("GiftPetRig");
        holder.transform.position = new Vector3(ShownAt.X, ShownAt.Y + PetController.HiddenY * SlideScale, 0f);
        holder.transform.localScale = new Vector3(SlideScale, SlideScale, 1f);

        var pet = new GameObject("GiftPet");
        pet.transform.SetParent(holder.transform, false);
        pet.transform.localPosition = new Vector3(0f, PetController.HiddenY, 0f);
        pet.transform.localScale = new Vector3(1f / SlideScale, 1f / SlideScale, 1f);
        var cloud = HeroTemplates.Child(pet, "Cloud", new Vector2(0f, 0.05f)).AddComponent<CloudPuff>();
        cloud.size = 0.75f; cloud.sortingOrder = SortOrder.Effects - 5;
        var figureGo = HeroTemplates.Child(pet, "Figure", new Vector2(0f, 0.2f));
        var figure = figureGo.AddComponent<SkeletonAnimation>();
        figure.skeletonData = Rig;
        figure.startingAnimation = "idle";
        figure.initialFlipX = true;
        figure.sortingOrder = SortOrder.Effects - 4;
        var hand = HeroTemplates.Follow(HeroTemplates.Child(pet, "handPos", new Vector2(-0.4f, 1.1f)), figure, "hand_front");
        var controller = pet.AddComponent<PetController>();
        controller.skeleGraphics = figure;
        controller.handPos = hand.transform;
        controller.lstItem = items;
        controller.rd = pet.AddComponent<RandomByWeight>();
        return holder;
    }
}
