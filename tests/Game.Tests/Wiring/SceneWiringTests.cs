// Every scene the game builds is wired: each public reference field of the game's components (an object, a
// component, or an array or list of them) points somewhere once the scene has started. A screen that was never
// wired fails here by name instead of being skipped quietly by an "if (form != null)" in play. The few
// references that are optional by design are listed with the reason.
using System.Collections;
using System.Reflection;

namespace Stickstorm.Game.Tests.Wiring;

public class SceneWiringTests
{
    public static IEnumerable<object[]> Scenes() => GameScenes.Names.Select(n => new object[] { n });

    // "Component.field" (in every scene) or "Scene:Component.field": why it may stay empty. Placeholder screens
    // (a plain titled panel until their own screen is built) and copies made in play are passed by on their own.
    const string BattleStore = "the battle's store sells four coin and four gem packs and beans for gold: no sale display, bean packs, double coins, ad removal or way to the hero shop";

    static readonly Dictionary<string, string> Optional = new()
    {
        // Taken from the scene's singleton the first time it is needed (the objects sleep until then).
        ["AnimEvent.gameManager"] = "filled from GameManager.instance on first use",
        ["AnimEvent.gameView"] = "filled from GameView.instance on first use",
        ["FormSaveMe.gameManager"] = "filled from GameManager.instance on first use",
        ["FormSaveMe.configManager"] = "filled from ConfigManager.instance on first use",
        ["PopupRemoveDown.config"] = "filled from ConfigManager.instance on first use",
        ["FormEndGame.achieData"] = "the achievement data kept from the menu; a battle started on its own has none",
        ["FormBase.cgForm"] = "a form without a canvas group gets one on its first fade",
        // Slots of play, not scene references.
        ["ActionSkill.obj"] = "the last skill object made; empty until the first skill",
        ["GameView.obj_tu"] = "the tutorial pointer, made in play",
        // A popup has only the answer buttons its question needs.
        ["PopupBase.btnYes"] = "answer buttons are per popup",
        ["PopupBase.btnNo"] = "answer buttons are per popup",
        ["PopupBase.btnOk"] = "answer buttons are per popup",
        // The hero shop's wheel: only hero 1 has a second skeleton for its transformed forms; a hero still to come is a picture.
        ["lookattest.skeletonAnim"] = "a hero still to come is drawn as a picture",
        ["lookattest.skeletonAnim_2"] = "only hero 1's figure has a second skeleton",
        ["FormShopHeroes.formNotifiAchie"] = "the achievement notice comes with the achievements",
        // The store is carried from the menu into scenes that have no menu backdrop.
        ["GamePlay:ConfigManager.bg"] = "the menu's backdrop image",
        ["Demo:ConfigManager.bg"] = "the menu's backdrop image",
        // Not built yet: parts of screens whose pieces have not been drawn (listed so that they are seen).
        ["BackgroundManager.transAnchore"] = "the backdrop is drawn by code (Backdrops), with no anchor, image strips or stones",
        ["BackgroundManager.img_bgs"] = "the backdrop is drawn by code (Backdrops), with no anchor, image strips or stones",
        ["BackgroundManager.LstStones"] = "the backdrop is drawn by code (Backdrops), with no anchor, image strips or stones",
        ["FormCoins.txt_Tab"] = "the coin store shows its tabs as buttons, without a caption",
        ["GamePlay:FormCoins.uiManager"] = "the coin store knows the menu's screen manager only in the menu",
        ["Menu:FormCoins.btnCloseIngame"] = "the menu's coin store leaves by its back button",
        ["GamePlay:FormCoins.lstTextOnce"] = BattleStore,
        ["GamePlay:FormCoins.lstTextDefault"] = BattleStore,
        ["GamePlay:FormCoins.lstTextEarning"] = BattleStore,
        ["GamePlay:FormCoins.lstImg_Locks"] = BattleStore,
        ["GamePlay:FormCoins.LsTextGemOnce"] = BattleStore,
        ["GamePlay:FormCoins.lstTextDefault_gem"] = BattleStore,
        ["GamePlay:FormCoins.lstTextEarn_Gem"] = BattleStore,
        ["GamePlay:FormCoins.lstImg_LockGem"] = BattleStore,
        ["GamePlay:FormCoins.txtCoinAddbean"] = BattleStore,
        ["GamePlay:FormCoins.obj_DoubleCoin"] = BattleStore,
        ["GamePlay:FormCoins.obj_removeForever"] = BattleStore,
        ["GamePlay:FormCoins.obj_remove"] = BattleStore,
        ["GamePlay:FormCoins.txt_time"] = BattleStore,
        ["GamePlay:FormCoins.animCoins"] = BattleStore,
        ["GamePlay:FormCoins.btnHero"] = BattleStore,
        ["FormEndGame.imgMoregame"] = "the promoted game's icon comes with the promotion feed",
        ["ButtonLevel.imgCount"] = "only a boss level's button carries a badge",
        ["GamePlay:FormTut.btnClick"] = "the battle's tutorial hint has no hand pointer or unlock button",
        ["GamePlay:FormTut.btnUnlock"] = "the battle's tutorial hint has no hand pointer or unlock button",
        ["GamePlay:FormTut.hand_Scroll"] = "the battle's tutorial hint has no hand pointer or unlock button",
        ["GamePlay:FormTut.shop"] = "the battle has no hero shop",
        ["Menu:FormTut.btnTransform"] = "the menu's guide points into the hero shop, not at battle controls",
        ["Menu:FormTut.btnHeroes"] = "the menu's guide points into the hero shop, not at battle controls",
        ["Menu:FormTut.pointer"] = "the menu's guide points into the hero shop, not at battle controls",
        ["FormHome.img_hero"] = "the home shows the hero as a drawn figure",
        ["Menu:UIManager.obj_PageNews"] = "the promotion page is not built yet",
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_reference_of_the_scenes_components_is_set(string scene)
    {
        using var host = new HeadlessHost(seed: 5);
        using var log = Log.Capture();
        // The progress store comes from the menu in play and is kept across loads; here it is made first.
        new GameObject("ConfigManager").AddComponent<ConfigManager>();
        host.Step();
        GameScenes.RegisterAll();
        host.world.LoadSceneNow(scene);
        // Starting fills the references a component takes from the scene's singletons.
        host.StepSeconds(0.5f);

        var unset = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var c in EngineObject.FindObjectsOfType<Component>(includeInactive: true))
        {
            var type = c.GetType();
            if (type.Assembly != typeof(GameManager).Assembly || IsRuntimeCopy(c.gameObject) || IsPlaceholder(c.gameObject)) continue;
            foreach (var f in Fields(type))
            {
                string name = f.DeclaringType!.Name + "." + f.Name;
                if (Optional.ContainsKey(name) || Optional.ContainsKey(scene + ":" + name)) continue;
                string problem = Problem(f.GetValue(c));
                if (problem is not null) unset.Add($"{name} {problem} (on \"{Path(c.gameObject)}\")");
            }
        }
        Assert.True(unset.Count == 0, $"unset references in \"{scene}\":\n" + string.Join("\n", unset));
    }

    [Fact]
    public void Every_allowed_gap_names_a_reference_field_of_a_game_component()
    {
        var types = typeof(GameManager).Assembly.GetTypes();
        foreach (var key in Optional.Keys)
        {
            string[] scoped = key.Split(':');
            if (scoped.Length == 2) Assert.Contains(scoped[0], GameScenes.Names);
            string[] parts = scoped[^1].Split('.');
            var type = Array.Find(types, t => t.Name == parts[0] && typeof(Component).IsAssignableFrom(t));
            Assert.True(type is not null, $"{key}: no component {parts[0]}");
            Assert.True(Fields(type).Any(f => f.Name == parts[1] && f.DeclaringType!.Name == parts[0]), $"{key}: {parts[0]} has no reference field {parts[1]}");
        }
    }

    // Fighters, skill objects and effects are copies of templates made in play; their spawner wires them.
    static bool IsRuntimeCopy(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.name.EndsWith("(Clone)", StringComparison.Ordinal)) return true;
        return false;
    }

    static bool IsPlaceholder(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<PlaceholderScreen>()) return true;
        return false;
    }

    static IEnumerable<FieldInfo> Fields(Type t)
    {
        for (var k = t; k is not null && k != typeof(Behaviour) && k != typeof(Component); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (IsReference(f.FieldType)) yield return f;
    }

    static bool IsReference(Type t) =>
        IsEngine(t)
        || (t.IsArray && IsEngine(t.GetElementType()!))
        || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsEngine(t.GetGenericArguments()[0]));

    static bool IsEngine(Type t) => typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t);

    /// <summary>What is wrong with a reference: null when it is set.</summary>
    static string Problem(object value)
    {
        switch (value)
        {
            case null: return "is not set";
            case EngineObject o: return o ? null : "points at a destroyed object";
            case IList list:
                if (list.Count == 0) return "is empty";
                for (int i = 0; i < list.Count; i++)
                    if (list[i] is not EngineObject e || !e) return $"has no object at [{i}]";
                return null;
            default: return null;
        }
    }

    static string Path(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t is not null; t = t.parent) parts.Insert(0, t.gameObject.name);
        return string.Join("/", parts);
    }
}
