// The enemy's two behaviour timers: when to walk to another stand point and when to attack. The enemy
// fighter calls the two steps every frame while the fight runs; the timers keep their values while it
// is paused, stunned or busy with a special attack.
namespace Stickstorm.Game.Battle;

public class AIStates : Behaviour
{
    public EnemyView enemyView;
    /// <summary>Seconds since the last move.</summary>
    public float nrmTimer;
    /// <summary>Seconds since the last attack choice.</summary>
    public float atTimer;

    protected override void Start()
    {
        if (!enemyView) enemyView = GetComponent<EnemyView>();
    }

    // The opening banner may start wave 1's movement before this component's own start step has run.
    EnemyView View => enemyView ? enemyView : (enemyView = GetComponent<EnemyView>());

    public void InitMove()
    {
        var ev = View;
        if (!ev || !ev.gameView) return;
        nrmTimer += Time.deltaTime;
        if (nrmTimer <= ev.nextMove) return;
        var points = ev.gameView.lstPosEnemy;
        int i = random_except_list(points, ev.indexPosChange);
        nrmTimer = 0f;
        if (i < 0) return;   // no stand points: the enemy holds its place
        ev.indexPosChange = i;
        ev.Move(i);
    }

    public void InitAttack()
    {
        var ev = View;
        if (!ev) return;
        atTimer += Time.deltaTime;
        if (atTimer <= ev.attackRate) return;
        ev.SetAttack();
        atTimer = 0f;
    }

    /// <summary>
    /// A uniformly drawn stand point index other than <paramref name="idnotex"/>. With a single stand point
    /// there is nothing else to draw, so that one is returned instead of drawing forever; with none, -1.
    /// </summary>
    public static int random_except_list(Vector3[] lst, int idnotex) => random_except_list(lst, idnotex, Rng.Range);

    /// <summary>The same draw with the whole-number source given (min included, max excluded), for tests.</summary>
    public static int random_except_list(Vector3[] lst, int idnotex, Func<int, int, int> range)
    {
        int n = lst?.Length ?? 0;
        if (n == 0) return -1;
        if (n == 1) return 0;
        if (idnotex < 0 || idnotex >= n) return range(0, n);
        // One draw over the other n - 1 points: the same uniform choice as redrawing until it differs,
        // without a loop whose length depends on luck.
        int i = range(0, n - 1);
        return i >= idnotex ? i + 1 : i;
    }
}
