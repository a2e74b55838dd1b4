// Throws a coin across the arena every 40 s, the first after 20 s; the hero catches it on the way.
namespace Stickstorm.Game.Skills;

public class RandomInsCoin : Behaviour
{
    public Transform pos;
    public GameObject obj_Coin;

    public const float FirstDrop = 20f, Every = 40f;
    public const float SecondsPerUnit = 0.03f, AfterArrival = 0.6f;

    protected override void Start()
    {
        // The coin waits in the pool, made now rather than on the first throw in the middle of the fight. It wakes
        // on that throw, as a new one would: its glow draws its bob from the battle's random source then.
        if (obj_Coin) ObjectPool.Current.Prewarm(obj_Coin, 1);
        InvokeRepeating(nameof(DropCoin), FirstDrop, Every);
    }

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
        var flight = coin.GetComponent<CoinFlight>();
        coin.transform.RunTweenMove(to, seconds, Ease.Linear, flight ? flight.Arrived : EndAfterArrival(coin));
    }

    // Apart, so that a throw of a coin with its own callback builds no capture of it.
    static Action EndAfterArrival(GameObject coin) => () => SkillLife.End(coin, AfterArrival);
}

/// <summary>On a thrown coin: the end of its flight, made once with the coin, so a throw builds no callback.</summary>
public sealed class CoinFlight : Behaviour
{
    Action arrived;

    /// <summary>Gives the coin back <see cref="RandomInsCoin.AfterArrival"/> seconds after its flight ends.</summary>
    public Action Arrived => arrived ??= Arrive;

    void Arrive() => SkillLife.End(gameObject, RandomInsCoin.AfterArrival);

    // Made with the copy (a pooled coin is made before the fight and wakes on its first throw); it ends the copy.
    protected override void OnCloned(Component original) => arrived = Arrive;
}
