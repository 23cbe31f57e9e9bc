using WellGarden.Engine.Scenes;
using WellGarden.Game.Views;

namespace WellGarden.Game.Ads;

/// <summary>The review button's controller: once the gate is unlocked a press schedules a second step, which has nothing to do.</summary>
public sealed class ReviewManager : Component
{
    [RuntimeLink] public SceneObject conect = null!;

    public override void Start() => conect = Game.FindObject("MoveManager")!;

    public void PushButtonReview_0()
    {
        if (conect.GetComponent<MoveManager>()?.door == 1) Invoke(nameof(PushButtonReview_1), 10f);
    }

    private void PushButtonReview_1() { }
}
