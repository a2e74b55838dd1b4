// Things of the battle screen that were drawn over each other: the captions of the second row of skill
// buttons over the key badges of the first, the end screen's x2 stamp over the doubled total (checked in a
// 16:9, a 4:3 and a 21:9 window), and the bean button's price tag over its ring.
using Stickstorm.Game.Tests.Window;

namespace Stickstorm.Game.Tests.Hud;

public sealed class HudOverlapTests
{
    static Rect R(Component c) => c.GetComponent<RectTransform>().ScreenRect();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2520, 1080)]
    public void Second_row_captions_end_above_the_key_badges_of_the_row_below(int w, int h)
    {
        using var b = new LaunchedBattle(w, h);
        b.Step(3);
        var m = b.Manager.btnManager;
        float unit = h / 720f;
        foreach (var (upper, lower) in new (ButtonSkillBase, ButtonSkillBase)[] { (m.btn_SpecialSkill_2, m.btn_SingleSkill), (m.btn_SpecialFinal, m.btn_SkillMulti), (m.btn_Transform, m.btn_AtkMelee) })
        {
            var caption = upper.gameObject.GetComponentsInChildren<Text>(true).Single(t => t.name == "Label");
            // A key badge stands up to a fifth of its height (26 units at most) above its button's top edge.
            float badgeTop = R(lower).y - 0.2f * 26f * unit;
            Assert.True(R(caption).yMax + 2f * unit <= badgeTop,
                $"{upper.name}'s caption '{caption.text}' ends at y {R(caption).yMax:0.0}, the badge of {lower.name} starts at {badgeTop:0.0}");
        }
    }

    [Theory]
    [InlineData(92f, 92f)]
    [InlineData(120f, 100f)]
    public void The_bean_buttons_price_tag_sits_inside_its_ring(float w, float h)
    {
        // A skill face's ring runs from 0.86 to 0.97 of its radius; the tag must not cross it.
        var r = new Rect(10f, 20f, w, h);
        float ringInside = 0.86f * MathF.Min(w, h) * 0.5f;
        var tag = BeanButtonOverlay.PriceTag(r);
        float end = tag.height * 0.5f;
        // A pill reaches farthest from the centre at its two round ends.
        foreach (float x in new[] { tag.x + end, tag.xMax - end })
        {
            float reach = System.Numerics.Vector2.Distance(r.center, new System.Numerics.Vector2(x, tag.center.Y)) + end;
            Assert.True(reach <= ringInside, $"the tag reaches {reach:0.0} from the centre, the ring starts at {ringInside:0.0}");
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2520, 1080)]
    public void The_x2_stamp_lands_beside_the_doubled_total(int w, int h)
    {
        using var b = new LaunchedBattle(w, h);
        b.Step(3);
        var end = b.Manager.formEndGame;
        end.gameObject.SetActive(true);
        end.txt_GoldTotal.text = "48,000";
        end.img_chugnnhan.SetActive(true);
        b.StepSeconds(0.6f);   // the stamp has landed
        var total = R(end.txt_GoldTotal);
        var stamp = R(end.img_chugnnhan.transform);
        Assert.True(stamp.x >= total.xMax, $"stamp from x {stamp.x:0.0}, total box to {total.xMax:0.0}");
    }
}
