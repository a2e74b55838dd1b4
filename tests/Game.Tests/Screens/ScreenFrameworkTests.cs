// The screen bases on the headless host: forms fade in and out over 0.3 s and land exactly on 1 and 0, the
// fully-shown guard refuses work during either fade (and in the frame a close begins), the back key reaches
// only the open forms that take it, and popups answer yes, no or OK.
using Stickstorm.Game.Battle.Bot;

namespace Stickstorm.Game.Tests.Screens;

public sealed class ScreenFrameworkTests : IDisposable
{
    readonly HeadlessHost host;

    public ScreenFrameworkTests()
    {
        host = new HeadlessHost();
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        host.Dispose();
    }

    /// <summary>A form whose one operation acts only when it is fully shown, and whose back key closes it.</summary>
    sealed class GuardedForm : FormBase
    {
        public int acted;
        public void Act() { if (IsFullyShown) acted++; }
        protected override void OnBackKey() => ProcessKey(BackKeyCode);
    }

    T Form<T>(string name) where T : FormBase, new()
    {
        var canvas = UIBuild.Canvas("Canvas");
        var rt = UIBuild.Fill(name, canvas.transform);
        var form = rt.gameObject.AddComponent<T>();
        rt.gameObject.SetActive(false);
        host.Step();
        return form;
    }

    [Fact]
    public void A_form_fades_in_and_out_over_exactly_the_fade_time_and_refuses_work_until_fully_shown()
    {
        var form = Form<GuardedForm>("Form");
        form.Open();
        Assert.True(form.gameObject.activeSelf);
        Assert.True(form.isOpened);
        Assert.Equal(0f, form.cgForm.alpha);

        host.StepSeconds(0.15f);
        Assert.InRange(form.cgForm.alpha, 0.2f, 0.8f);
        form.Act();
        Assert.Equal(0, form.acted);

        host.StepSeconds(0.2f);
        Assert.Equal(1f, form.cgForm.alpha);
        Assert.True(form.IsFullyShown);
        form.Act();
        Assert.Equal(1, form.acted);

        // Closing: the guard shuts at once, before the fade has taken its first step.
        form.Close();
        Assert.False(form.isOpened);
        Assert.False(form.cgForm.blocksRaycasts);
        form.Act();
        Assert.Equal(1, form.acted);
        host.StepSeconds(0.15f);
        Assert.True(form.gameObject.activeSelf);
        Assert.InRange(form.cgForm.alpha, 0.2f, 0.8f);
        host.StepSeconds(0.2f);
        Assert.Equal(0f, form.cgForm.alpha);
        Assert.False(form.gameObject.activeSelf);
        Assert.True(form.cgForm.blocksRaycasts);
    }

    [Fact]
    public void Reopened_while_fading_out_a_form_stays_and_comes_back_to_exactly_one_even_in_slow_motion()
    {
        var form = Form<GuardedForm>("Form");
        form.Open();
        host.StepSeconds(0.4f);
        form.Close();
        host.StepSeconds(0.1f);
        Time.timeScale = 0.4f;
        form.Open();
        // The fade runs on real time: slow motion does not stretch it.
        host.StepSeconds(0.32f);
        Assert.True(form.gameObject.activeSelf);
        Assert.Equal(1f, form.cgForm.alpha);
        Assert.True(form.IsFullyShown);
        host.StepSeconds(1f);
        Assert.True(form.gameObject.activeSelf);
    }

    [Fact]
    public void Closing_a_hidden_form_puts_it_away_without_a_fade()
    {
        var form = Form<GuardedForm>("Form");
        form.Close();
        Assert.False(form.gameObject.activeSelf);
        Assert.False(form.isOpened);
        Assert.True(form.cgForm.blocksRaycasts);
    }

    [Theory]
    // back key?, escapeKeyBack, enabled, used and closed
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    [InlineData(false, true, true, false)]
    public void The_back_key_closes_only_a_form_that_takes_it_and_is_enabled(bool backKey, bool escapeKeyBack, bool enabled, bool closes)
    {
        var form = Form<GuardedForm>("Form");
        form.Open();
        host.StepSeconds(0.4f);
        form.escapeKeyBack = escapeKeyBack;
        form.enabled = enabled;
        Assert.Equal(closes, form.ProcessKey(backKey ? FormBase.BackKeyCode : 13));
        Assert.Equal(!closes, form.isOpened);
    }

    [Fact]
    public void A_back_key_press_reaches_each_open_form_once_in_its_frame()
    {
        var takes = Form<GuardedForm>("Takes");
        var keeps = Form<GuardedForm>("Keeps");
        var closed = Form<GuardedForm>("Closed");
        var plain = Form<FormBase>("Plain");
        keeps.escapeKeyBack = false;
        takes.Open(); keeps.Open(); plain.Open();
        host.StepSeconds(0.4f);

        host.Key(KeyCode.Escape);
        Assert.False(takes.isOpened);
        Assert.True(keeps.isOpened);
        Assert.False(closed.gameObject.activeSelf);
        // A form that does not handle the back key ignores it, as most screens do.
        Assert.True(plain.isOpened);
        host.StepSeconds(0.4f);
        Assert.False(takes.gameObject.activeSelf);
        Assert.True(keeps.IsFullyShown);
    }

    sealed class TestPopup : PopupBase { }

    public enum Answer { Yes, No, Ok }

    [Theory]
    [InlineData(Answer.Yes, true)]
    [InlineData(Answer.No, false)]
    [InlineData(Answer.Ok, null)]
    public void A_popup_hands_its_answer_to_the_callback_and_closes(Answer answer, bool? heard)
    {
        var canvas = UIBuild.Canvas("Canvas");
        var popup = UIBuild.Fill("Popup", canvas.transform).gameObject.AddComponent<TestPopup>();
        popup.gameObject.SetActive(false);
        var answers = new List<bool>();
        popup.onAnswer = answers.Add;
        popup.Open();
        Assert.True(popup.gameObject.activeSelf && popup.isOpened);

        switch (answer)
        {
            case Answer.Yes: popup.OnClickYes(); break;
            case Answer.No: popup.OnClickNo(); break;
            default: popup.OnClickOk(); break;
        }
        Assert.Equal(heard is null ? Array.Empty<bool>() : new[] { heard.Value }, answers);
        Assert.False(popup.isOpened);
        Assert.False(popup.gameObject.activeSelf);

        // Without a listener an answer still closes the popup.
        popup.onAnswer = null;
        popup.Open();
        popup.OnClickYes();
        Assert.False(popup.gameObject.activeSelf);
    }
}
