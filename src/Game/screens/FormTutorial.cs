// The hint panel of the first battles: a picture, a line of advice and a skip button that shows after 2 s.
// Skipping the melee hint gives the held fight back to the player.
using System.Collections;

namespace Stickstorm.Game.Screens;

public partial class FormTutorial : FormBase
{
    /// <summary>0 melee hint, 1 purchase hint, 2 transform hint.</summary>
    public int indexVideo;
    public Text txt_infor;
    public GameObject btnSkip;
    public Animator anim;

    static readonly string[] Lines = { "TAP To Perform Melee Attack", "Tap To Buy Transform Heroes", "Tap To Transform Hero" };
    static readonly string[] States = { "tut1", "tut2", "tut3" };
    Coroutine showSkip;

    public override void Open()
    {
        base.Open();
        int i = Math.Clamp(indexVideo, 0, 2);
        if (txt_infor) txt_infor.text = Lines[i];
        if (anim && anim.controller?.Find(States[i]) is not null) anim.Play(States[i]);
        if (btnSkip) btnSkip.SetActive(false);
        if (showSkip is not null) StopCoroutine(showSkip);
        showSkip = StartCoroutine(IEShowSkip());
    }

    IEnumerator IEShowSkip()
    {
        yield return new WaitForSeconds(2f);
        if (btnSkip) btnSkip.SetActive(true);
    }

    public void Skip()
    {
        var gm = GameManager.instance;
        var gv = GameView.instance;
        if (indexVideo == 2 && gm) gm.isStartGaming = true;
        if (indexVideo == 0 && gv)
        {
            if (gv.playerView && gv.playerView.capsulecoll) gv.playerView.capsulecoll.enabled = true;
            gv.isChangeMap = false;
        }
        Close();
    }

    public void ClosePanel()
    {
        if (btnSkip && btnSkip.activeSelf) Skip();
    }

    public override void Close()
    {
        if (btnSkip) btnSkip.SetActive(false);
        base.Close();
    }
}
