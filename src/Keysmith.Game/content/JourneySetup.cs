using System.Numerics;
using Keysmith.Catalogue;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.UI;
using Keysmith.Notices;
using Keysmith.Paint;
using Keysmith.Platform;
using Keysmith.Showcase;
using Keysmith.UI;

namespace Keysmith.Content;

/// <summary>
/// Puts the key's journey into the scene: the key selector with the keys in designer order and the
/// work spots, the camera director with its framings, and the decal choice panel on the world canvas.
/// </summary>
public static class JourneySetup
{
    /// <summary>How fast the camera trails a carried key (per second).</summary>
    public const float CameraFollowSpeed = 2.5f;

    static readonly Vector2 ChoiceSize = new(104, 128);
    static readonly string[] ChoiceNames = { "Classic", "Featured", "Special", "Pro" };

    public static void Install(Scene scene, WorldRefs world)
    {
        var selector = scene.CreateObject("Key Selector").AddComponent<KeyCapSelector>();
        selector.keys = world.Keyboard.Keys.Select(slot => slot.Key.Transform).ToArray();
        selector.keyCapPaintPosition = world.Paint.PaintSpot;
        selector.breakKeyPosition = world.Resin.BreakSpot;
        selector.viewPos = world.Paint.ViewSpot;
        selector.regularShader = new Material("Key Work");
        selector.doneCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        selector.rotCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        selector.termsPanel = scene.FindObjectOfType<TermsPanel>(true)?.GameObject;
        selector.decalController = scene.FindObjectOfType<DecalComtroller>(true);
        selector.openLevelEndScreen = () => ScreenSpaceBG.instance?.FadeBackgroundIn();

        BuildDecalChoice(scene, world.Desk.CanvasRoot.Transform, selector);

        var director = scene.CreateObject("Camera Director").AddComponent<CameraManager>();
        director.paintPosition = world.Paint.CamPaint;
        director.pickPosition = world.Desk.CamOverview;
        director.fluidPosition = world.Resin.CamFluid;
        director.breakPosition = world.Resin.CamBreak;
        director.blowPosition = world.Showcase.CamBlow;
        director.screenPosition = world.Showcase.CamScreen;
        director.decalPosition = world.Paint.CamDecal;
        director.camSpeed = CameraFollowSpeed;
    }

    /// <summary>
    /// The decal selector: a card that pops up under the lifted key with four decal choices and a way
    /// to cast the key in resin instead. Choosing goes through the decal controller, which then
    /// presses the hidden "chosen" button that the carry waits for.
    /// </summary>
    static void BuildDecalChoice(Scene scene, Transform canvas, KeyCapSelector selector)
    {
        var root = scene.CreateUIObject("Decal Selector", canvas);
        ((RectTransform)root.Transform).Stretch();

        var pop = scene.CreateUIObject("Pop", root.Transform);
        ((RectTransform)pop.Transform).Place(new Vector2(0.5f, 0f), new Vector2(500, 330), new Vector2(0, 215));
        var animator = pop.AddComponent<UIAnimator>();
        // A little overshoot so the card lands with a bounce; the pop lasts time² seconds.
        animator.curve = new AnimationCurve(new Keyframe(0, 0, 0, 3f), new Keyframe(0.7f, 1.08f), new Keyframe(1, 1));
        animator.time = 0.6f;

        var card = Widgets.Panel(scene, pop.Transform, "Card", new Vector2(500, 330));
        // Under the rising key in portrait; in a wide window there is no room under it, so beside it.
        var placing = pop.AddComponent<BesideInLandscape>();
        placing.content = card;
        placing.size = new Vector2(500, 330);
        placing.portraitPosition = new Vector2(0, 215);
        Widgets.Title(scene, card, "Pick a decal", 460, new Vector2(0, 125));

        var face = UISprites.RoundedRect(20f);
        var panel = root.AddComponent<DEcalPanel>();
        panel.proSprite = face;
        panel.buttons = new Image[4];
        panel.proTexts = new GameObject[4];
        panel.texts = new GameObject[4];
        var choices = new DecalButton[4];
        for (int k = 0; k < 4; k++)
        {
            int choice = k;
            var at = new Vector2(-180 + 120 * k, 20);
            choices[k] = Choice(scene, card, ChoiceNames[k], at, face, () => Choose(root, selector, choice), panel, k);
        }
        selector.free = choices[0];
        selector.ad = choices[1];
        selector.buy = choices[2];
        selector.vip = choices[3];

        var resin = Widgets.Button(scene, card, "Cast in resin", () => { if (root.ActiveSelf) selector.RewardedKey(); },
            new Vector2(300, 60), new Vector2(0, -120), ButtonStyle.Secondary);
        resin.GameObject.AddComponent<AutoplayHint>().avoid = true;

        // Nobody taps this one: choosing a decal clicks it from code, and so does the resin redirect.
        var chosen = scene.CreateUIObject("Chosen", root.Transform);
        chosen.SetActive(false);
        selector.first = chosen.AddComponent<Button>();
        selector.second = choices[1].GetComponent<Button>();
        selector.third = choices[2].GetComponent<Button>();
        // The development shortcut (Space) takes the first choice.
        selector.forth = choices[0].GetComponent<Button>();

        // Choice 1 keeps the designer's decal and look; the others are drawn afresh for every key.
        var designer = selector.decalController?.decals;
        if (designer is { Length: > 1 } && designer[1] != null) choices[1].SetButton(designer[1]);

        root.SetActive(false);
        selector.decalSelector = root;
    }

    static void Choose(GameObject panel, KeyCapSelector selector, int choice)
    {
        // A hidden panel's buttons (the Space shortcut reaches them too) choose nothing.
        if (!panel.ActiveSelf) return;
        var controller = selector.decalController ??= panel.Scene.FindObjectOfType<DecalComtroller>(true);
        if (controller == null) { selector.first.Click(); return; }
        if (choice == 2) controller.PurchaseDecal(choice);
        else controller.SelectDecal(choice);
    }

    static DecalButton Choice(Scene scene, Transform card, string name, Vector2 at, Sprite face, Action onClick, DEcalPanel panel, int k)
    {
        // A rim behind each card keeps a pale decal (cream on the cream panel) readable; the Pro card's is gold.
        var rim = Widgets.Element(scene, card, name + " Rim", ChoiceSize + new Vector2(8, 8), at);
        var rimImage = rim.GameObject.AddComponent<Image>();
        rimImage.Sprite = face;
        rimImage.Color = k == 3 ? Palette.StarLit : Palette.Ink.WithAlpha(0.3f);
        rimImage.RaycastTarget = false;
        var rt = Widgets.Element(scene, card, name, ChoiceSize, at);
        var background = rt.GameObject.AddComponent<Image>();
        background.Sprite = face;
        Widgets.Pressable(background, onClick);
        rt.GameObject.AddComponent<AutoplayHint>().priority = k == 0 ? 5 : 1;

        // The decal preview: its parts stacked in order over the base colour.
        var parts = new Image[4];
        for (int p = 0; p < parts.Length; p++)
        {
            var part = scene.CreateUIObject("Part " + p, rt);
            ((RectTransform)part.Transform).Stretch(14, 14, 14, 14);
            parts[p] = part.AddComponent<Image>();
            parts[p].PreserveAspect = true;
            parts[p].RaycastTarget = false;
            part.SetActive(false);
        }
        var button = rt.GameObject.AddComponent<DecalButton>();
        button.background = background;
        button.parts = parts;

        var caption = Widgets.Label(scene, card, name, TextStyle.Caption, new Vector2(ChoiceSize.X + 10, 30), at + new Vector2(0, -ChoiceSize.Y / 2 - 18));
        var locked = Widgets.Label(scene, card, "Locked", TextStyle.Caption, new Vector2(ChoiceSize.X + 10, 30), at + new Vector2(0, -ChoiceSize.Y / 2 - 18));
        locked.GameObject.SetActive(false);
        panel.buttons[k] = background;
        panel.proTexts[k] = caption.GameObject;
        panel.texts[k] = locked.GameObject;
        return button;
    }
}
