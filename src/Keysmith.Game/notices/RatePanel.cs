using System.Collections;
using Keysmith.Engine;
using Keysmith.Engine.Animation;
using Keysmith.Engine.UI;

namespace Keysmith.Notices;

/// <summary>
/// Asks for a star rating. Five stars send the player to the store page; fewer open the feedback field.
/// The panel leaves with one of two close clips, depending on whether that field is showing.
/// </summary>
public sealed class RatePanel : Component
{
    public const int TopStar = 4;
    public const string SmallOpenClip = "SmallOpen";
    public const string CloseClip = "Close 1";
    public const string CloseWithFieldClip = "Close 2";

    public Image[] stars = Array.Empty<Image>();
    public Sprite starSelected;
    public Sprite starDeselected;
    public InputField input;
    public AnimationPlayer animation;

    protected override void OnEnable()
    {
        foreach (var star in stars) star.Sprite = starDeselected;
        animation.Play();
    }

    public void ClickedStar(int star)
    {
        for (int i = 0; i < stars.Length; i++) stars[i].Sprite = i <= star ? starSelected : starDeselected;
        if (star == TopStar) NoticeLinks.Open(Scene, NoticeLinks.StorePage(Scene));
        else animation.Play(SmallOpenClip);
    }

    public void Rate() => Close();

    public void Close()
    {
        // The feedback field shows through its group's opacity; a field without a group counts as hidden.
        var group = input?.GetComponent<CanvasGroup>();
        string anim = group == null || group.Alpha <= 0.01f ? CloseClip : CloseWithFieldClip;
        StartSequence(ClosePop(anim));
    }

    public IEnumerator ClosePop(string anim)
    {
        animation.Play(anim);
        yield return new WaitForSeconds(animation.GetClipLength(anim));
        GameObject.SetActive(false);
    }
}
