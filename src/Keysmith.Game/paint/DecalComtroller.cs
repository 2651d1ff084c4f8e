using Keysmith.Catalogue;
using Keysmith.Core;
using Keysmith.Engine;
using Keysmith.Engine.Effects;
using Keysmith.Engine.Painting;

namespace Keysmith.Paint;

/// <summary>
/// Holds the chosen decal and applies it part by part: each part's stencil and colour go to the
/// mold, the spray, the mask and the coverage count; the next-part control appears once the part
/// is covered enough.
/// </summary>
public class DecalComtroller : Component
{
    public DecalData[] decals = new DecalData[4];
    public StampManger stampManger;
    public DecalData data;
    public MeshRenderer moldMesh;
    public PaintMask mask;
    public PaintSphere spray;
    public ColorIdentity colorCounter;
    public GameObject canvas;
    public ParticleSystem particles;
    public ColorChanger colorChanger;
    public Material moldMat;
    public int i = -1;
    /// <summary>Fills the rest of a part inside its stencil once it is covered enough.</summary>
    public SurfaceFinish finish;

    PaintableTexture _surface;
    int _finishedPart = -1;

    protected override void Awake()
    {
        _surface = GetComponent<PaintableTexture>();
        moldMat = moldMesh.Material;
        SetPart(0, stencil: false);
        stampManger.unFolded.Add(ClearSurface);
    }

    protected override void OnEnable()
    {
        GameManager.Subscribe(ChangedState);
        if (GameManager.gameState == GameState.DecalKey) NextColor();
    }

    protected override void OnDisable() => GameManager.Unsubscribe(ChangedState);

    public void ChangedState(GameState state)
    {
        canvas.SetActive(state == GameState.DecalKey);
        if (state == GameState.DecalKey) NextColor();
    }

    /// <summary>A choice button: takes that decal, paints the key in its base colour and ends the choice.</summary>
    public void SelectDecal(int i)
    {
        Choose(decals[i]);
        GameObject.SetActive(false);
    }

    public void SelectDecal(DecalData dData) => Choose(dData);

    void Choose(DecalData chosen)
    {
        data = chosen;
        // An empty catalogue offers no decal: the key is cleaned and painted and goes on without one.
        if (data == null)
        {
            Log.Error("no decal to apply; the key is finished without one");
            KeyCapSelector.instance.first.Click();
            return;
        }
        SetPart(0, stencil: true);
        // The mold's guides are ready long before the decal stage: cleaning and painting come first.
        MoldLook.PrepareGuides(data.partsData.Select(p => p.part?.Texture));
        colorChanger.SetColor(data.bgColor);
        KeyCapSelector.instance.first.Click();
        ClearSurface();
    }

    /// <summary>The buy button always takes the purchasable choice.</summary>
    public void PurchaseDecal(int i) => SelectDecal(2);

    public void StatNewDecal(DecalData data) => this.data = data;

    /// <summary>Goes on to the next part; after the last one the finished key is shown off.</summary>
    public void NextColor()
    {
        // The part is whole before the mold folds away and its stencil moves.
        finish?.Complete();
        spray.GameObject.SetActive(false);
        i++;
        if (data != null && i < data.partsData.Length)
        {
            if (i != 0) stampManger.Fold();
            else PrepareLegend();
            // The new part is counted once its stencil lies on the key; until then there is nothing to go on to.
            canvas.SetActive(false);
            moldMat = moldMesh.Material;
            SetPart(i, stencil: true);
        }
        else
        {
            PrintLegend();
            KeyCapSelector.instance.Done();
            canvas.SetActive(false);
            i = -1;
            stampManger.Lift();
        }
    }

    /// <summary>The decal coverage report: the next-part control shows while the part is covered enough.</summary>
    public void OnCounter(string s)
    {
        if (GameManager.gameState != GameState.DecalKey || i == -1) return;
        if (!CoverageReport.TryParse(s, Log, nameof(DecalComtroller), out float x)) return;
        bool done = x >= data.partsData[i].threshold;
        canvas.SetActive(done);
        if (done && _finishedPart != i && finish != null)
        {
            _finishedPart = i;
            finish.FinishPart(spray.Transform, mask, data.partsData[i].color);
        }
    }

    protected override void Update()
    {
        // Development shortcut: the part is finished as the flow would finish it, then the next comes.
        if (Input.GetKeyDown(KeyCode.K)) FinishPartNow();
    }

    /// <summary>
    /// Sprays the current part whole in its colour and goes on. Only while its stencil lies on the key:
    /// before that there is no part to finish, and after the last part a press would start the decal
    /// over under the level end screen.
    /// </summary>
    public void FinishPartNow()
    {
        if (GameManager.gameState != GameState.DecalKey || data == null || i < 0 || i >= data.partsData.Length) return;
        if (!stampManger.sprayer.IsActiveAndEnabled) return;
        finish?.FinishPart(spray.Transform, mask, data.partsData[i].color);
        NextColor();
    }

    /// <summary>Lets go of the stencil the mold and the mask hold, once the decal is no longer on offer.</summary>
    public void LetGoOfStencil()
    {
        mask.SetSprite(null);
        if (moldMat == null) return;
        moldMat.SetTexture(MoldLook.StencilParam, null);
        // And the guide shown from it, whether or not the mold's look runs again before the next decal.
        moldMat.MainTexture = null;
    }

    void SetPart(int k, bool stencil)
    {
        // A decal that is not on offer (a designer's default) has its pictures made now.
        if (stencil && !data.HoldPictures()) Log.Error($"the pictures of decal {data.name} could not be made; its stencils stay empty");
        var part = data.partsData[k];
        _finishedPart = -1;
        var stencilTexture = part.part?.Texture;
        mask.SetSprite(part.part);
        if (stencil) moldMat.SetTexture(MoldLook.StencilParam, stencilTexture);
        moldMat.SetColor(MoldLook.TargetColorParam, part.color);
        spray.Color = part.color;
        particles.StartColor = part.color;
        colorCounter.Color = part.color;
    }

    void ClearSurface() => _surface?.Clear();

    // Laid out while the parts are sprayed, so the print after the last costs its frame little.
    static void PrepareLegend()
    {
        var key = KeyCapSelector.selectedKeyCap;
        if (key?.GetComponent<KeyLegend>() is not { } legend || key.GetComponent<KeyCap>()?.paintableTexture?.Current is not { } painting) return;
        legend.PrepareAhead(painting.Width, painting.Height);
    }

    // The finished decal gets the key's letters back over it. Printed once the parts are done, so
    // no part's count sees it, and before the key is shown off, so the stored painting has it.
    static void PrintLegend()
    {
        var key = KeyCapSelector.selectedKeyCap;
        if (key == null || key.GetComponent<KeyLegend>() is not { } legend) return;
        legend.PrintOn(key.GetComponent<KeyCap>()?.paintableTexture);
    }
}
