// A screen's move-in group: the widgets that slide in when the screen opens and out when it closes. Each
// element is a MoveInOutAnimator (which carries its children along), so the group only starts them together.
namespace Stickstorm.Game.Screens;

public class MoveGroup : Behaviour
{
    public List<MoveInOutAnimator> elements = new();

    public void MoveIn()
    {
        for (int i = 0; i < elements.Count; i++)
            if (elements[i]) elements[i].MoveIn();
    }

    public void MoveOut()
    {
        for (int i = 0; i < elements.Count; i++)
            if (elements[i]) elements[i].MoveOut();
    }
}
