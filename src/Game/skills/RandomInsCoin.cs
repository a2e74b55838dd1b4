// Throws a coin across the arena every 40 s, the first after 20 s; the hero catches it on the way.
namespace Stickstorm.Game.Skills;

public class RandomInsCoin : Behaviour
{
    public Transform pos;
    public GameObject obj_Coin;

    public const float FirstDrop = 20f, Every = 40f;
    public const float SecondsPerUnit = 0.03f, AfterArrival = 0.6f;

    protected override void Start() => InvokeRepeating(nameof(DropCoin), FirstDrop, Every);

    public void DropCoin()
    {
        if (!obj_Coin) return;
        var from = pos ? pos.position : transform.position;
        var at = new Vector3(from.X, from.Y + Utils.Random(-3, 3), 0f);
        // From the object pool: the hero's pickup hands it back, and so does the end of its flight.
        var coin = ObjectPool.Current.Spawn(obj_Coin, at);
        var cam = SkillLife.BattleCamera();
        float x = cam ? cam.transform.position.X - 0.5f * SkillLife.VisibleWidth(cam) - 4f : at.X - 20f;
        var to = new Vector3(x, at.Y, 0f);
        float seconds = Vector3.Distance(from, to) * SecondsPerUnit;
        coin.transform.RunTweenMove(to, seconds, Ease.Linear, () => SkillLife.End(coin, AfterArrival));
    }
}
