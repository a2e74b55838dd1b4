// Receives the events of the HUD's animations: the end of the opening banner starts the fight and the first
// wave's movement; the combo pop and the gold-spent sign return to rest.
namespace Stickstorm.Game.Skills;

public partial class AnimEvent : Behaviour
{
    public GameManager gameManager;
    public GameView gameView;

    GameManager Manager => gameManager ? gameManager : (gameManager = GameManager.instance);
    GameView Arena => gameView ? gameView : (gameView = GameView.instance);

    public void EndStartAnim()
    {
        var gm = Manager;
        if (gm && gm.formTitle) gm.formTitle.Close();
        var own = GetComponent<Animator>();
        if (own) own.Play(FormTitle.IdleState);
        if (gm) gm.isStartGaming = true;
        var gv = Arena;
        if (!gv || !gv.obj_LstEnemy) return;
        var list = gv.obj_LstEnemy.transform;
        for (int i = 0; i < list.childCount; i++)
        {
            var ev = list.GetChild(i).gameObject.GetComponent<EnemyView>();
            if (ev && ev.Wave == 1 && ev.aiStates) ev.aiStates.InitMove();
        }
    }

    public void EndScaleHitCombo()
    {
        var own = GetComponent<Animator>();
        if (own) own.Play("hitdefault");
    }

    public void EndDecGold()
    {
        var own = GetComponent<Animator>();
        if (own) own.Play("DecGoldDefault");
        gameObject.SetActive(false);
    }

    public void VoiceStart()
    {
        SoundManager.PlaySound(GetComponent<AudioSource>());
    }
}
