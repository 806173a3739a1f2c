using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// One category's vertical snapping carousel: the gun button nearest the centre marker is the
/// gun on show; it is announced to the shop once per selection.
/// </summary>
public class ScrollRectSnap : Behaviour
{
    public RectTransform? ScrollPanel;
    public RectTransform? CenterOfCard;
    public GameObject? CenteralBorderEffect;
    public Button[] AllButtons = [];
    public RectTransform[] buttonRTs = [];
    public RectTransform? centerRT;
    public float[] distances = [];
    public bool isDragging;
    public int buttonDistance;
    public int minButtonNum;
    public bool targetNearestButton = true;
    public float distReposition;
    public float curX;
    public float curY;
    public Vector2 newPos;
    public bool togle = true;

    /// <summary>A button this far (canvas units) above or below the marker wraps to the other end.</summary>
    const float WrapDistance = 1000f;

    // A category opens at the equipped gun when it is one of its own, else at its first gun.
    protected override void OnEnable()
    {
        Measure();
        minButtonNum = EquippedButton() ?? 0;
    }

    protected override void Start()
    {
        Measure();
        minButtonNum = EquippedButton() ?? Math.Clamp(Settings.GetInt(PrefKeys.Gun, 0), 0, Math.Max(0, AllButtons.Length - 1));
    }

    /// <summary>The button of the equipped gun when this category holds it, else null.</summary>
    int? EquippedButton()
    {
        var shop = GunSelection.Of(World);
        if (shop is null) return null;
        int button = Settings.GetInt(PrefKeys.SelectedGun, 0) - FirstOpenCategoryStart(shop);
        return button >= 0 && button < AllButtons.Length ? button : null;
    }

    void Measure()
    {
        distances = new float[AllButtons.Length];
        buttonRTs = new RectTransform[AllButtons.Length];
        for (int i = 0; i < AllButtons.Length; i++) buttonRTs[i] = AllButtons[i].GetComponent<RectTransform>()!;
        centerRT = CenterOfCard;
        if (buttonRTs.Length > 1)
            buttonDistance = (int)MathF.Abs(buttonRTs[1].AnchoredPosition.Y - buttonRTs[0].AnchoredPosition.Y);
        targetNearestButton = false;
        togle = true;
    }

    protected override void Update()
    {
        if (buttonRTs.Length == 0 || centerRT is null) return;
        float centre = centerRT.Position.Y;
        for (int i = 0; i < buttonRTs.Length; i++)
        {
            distReposition = centre - buttonRTs[i].Position.Y;
            distances[i] = MathF.Abs(distReposition);
            if (distReposition > WrapDistance)
            {
                curX = buttonRTs[i].AnchoredPosition.X;
                curY = buttonRTs[i].AnchoredPosition.Y;
                newPos = new Vector2(curX, curY + buttonDistance * buttonRTs.Length);
                buttonRTs[i].AnchoredPosition = newPos;
            }
            if (distReposition < -WrapDistance)
            {
                curX = buttonRTs[i].AnchoredPosition.X;
                curY = buttonRTs[i].AnchoredPosition.Y;
                newPos = new Vector2(curX, curY - buttonDistance * buttonRTs.Length);
                buttonRTs[i].AnchoredPosition = newPos;
            }
        }

        if (targetNearestButton) minButtonNum = GameMath.Nearest(distances, minButtonNum); // a tie goes to the later button

        if (!isDragging)
        {
            if (ScrollPanel is not null)
            {
                var p = ScrollPanel.AnchoredPosition;
                float target = -buttonRTs[minButtonNum].AnchoredPosition.Y;
                float f = Math.Clamp(Time.DeltaTime * 5f, 0f, 1f);
                ScrollPanel.AnchoredPosition = new Vector2(p.X, p.Y + (target - p.Y) * f);
            }
            if (togle)
            {
                var shop = GunSelection.Of(World);
                if (shop is not null) shop.UpdateSpec(minButtonNum + FirstOpenCategoryStart(shop));
                togle = false;
            }
        }
        CenteralBorderEffect?.SetActive(!isDragging);
    }

    /// <summary>First catalogue index of the first open category panel, tested in panel order.</summary>
    static int FirstOpenCategoryStart(GunSelection shop)
    {
        for (int c = 0; c < GunCatalogue.CategoryStart.Length; c++)
        {
            var panel = shop.Category(c);
            if (panel is not null && panel.ActiveSelf) return GunCatalogue.CategoryStart[c];
        }
        return 0;
    }

    public void StartDrag()
    {
        isDragging = true;
        togle = true;
        targetNearestButton = true;
    }

    public void EndDrag() => isDragging = false;

    /// <summary>The mouse wheel steps from gun to gun, a turn down to the next one below.</summary>
    public void WheelSteps(Vector2 notches)
    {
        if (notches != Vector2.Zero && AllButtons.Length > 0) GoToButton(GameMath.WheelStep(minButtonNum, notches, AllButtons.Length));
    }

    public void GoToButton(int bIndex)
    {
        targetNearestButton = false;
        minButtonNum = bIndex;
        togle = true;
    }
}
