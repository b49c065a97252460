using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// Keeps a UI element off until a tutorial starts or completes (<see cref="Trigger"/>): at start the element is
/// switched off unless <see cref="forceEnable"/> is set, the tutorial <see cref="TutorialID"/> is done, or it is
/// the one running. Off means hidden, or, with <see cref="GrayScaleWhenDisable"/> and an image, grey and not
/// pressable. The matching tutorial event switches it on.
/// </summary>
public sealed class TutorialListener : Component
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private TutorialManager? mTutorials;
    private TutorialManager Tutorials => mTutorials.Alive() ? mTutorials : mTutorials = TutorialManager.Of(Scene);

    public int TutorialID;
    public TutorialManager.ETutorialEventTrigger Trigger;
    public bool GrayScaleWhenDisable;
    public bool forceEnable;

    private TutorialManager? mManager;

    protected override void Start()
    {
        if (!TutorialManager.IsInstanceValid()) return;
        mManager = Tutorials;
        mManager.OnTutorialEvent += OnTutorialEvent;
        // Before the tutorials' record is read nothing is known: the element stays as it is.
        if (forceEnable || mManager.Save is null || mManager.IsCompleteTutorial(TutorialID) || mManager.IsOnTutorial(TutorialID)) return;
        SetShown(false);
    }

    protected override void OnDestroy()
    {
        if (mManager is not null) mManager.OnTutorialEvent -= OnTutorialEvent;
    }

    private void OnTutorialEvent(int id, TutorialManager.ETutorialEventTrigger trigger)
    {
        if (id != TutorialID || trigger != Trigger) return;
        if (trigger == TutorialManager.ETutorialEventTrigger.StartTutorial) forceEnable = true;
        SetShown(true);
    }

    private void SetShown(bool shown)
    {
        if (GrayScaleWhenDisable && GetComponent<Image>() is { } image)
        {
            image.Grey = !shown;
            if (GameObject.GetComponentInParent<Selectable>() is { } button) button.Interactable = shown;
            return;
        }
        GameObject.SetActive(shown);
    }
}
