/*
 * Enabling the object builds the cards and then places the panel at the remembered one, in that
 * order, since the placing needs the card count and width. From then on Update does the moving: it
 * shifts far cards round, settles which index is the target, eases the panel there, redraws the
 * indicators and stores the index. The button and drag methods only change the target index and
 * two flags, which Update acts on in its next pass. Cards, indicators and both distance arrays
 * share one index.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The cross-promotion carousel: one card per promoted game, scrolled by drag or buttons, wrapping
/// round endlessly, snapping to the card nearest the centre, marking it with page indicators and
/// remembering it under "START" (shared by every carousel, and across runs).
/// </summary>
public class ScrolRectSnapLoop : Behaviour
{
    public CrossPromotionDataBase? CrossPromoData;
    public RectTransform? AdItem;
    public RectTransform? Panel;
    public List<RectTransform> Page = new();
    public List<RectTransform> PageIndicators = new();
    public RectTransform? IndicatorHolder;
    public RectTransform? indicator;
    public RectTransform? centre;
    public int startPage = 1;
    public float[]? distance;
    public float[]? distReposition;
    public bool isdraging;
    public int _pageDistance;
    /// <summary>
    /// Index of the target card: the nearest one while TargetNearestBtn is true, otherwise the one
    /// a button chose.
    /// </summary>
    public int minButtonNum;
    public int _pageLength;
    public int _pagewidth;
    public int _pageHeight;
    public int space = 5;
    public float LerpSpeed = 1;
    public bool TargetNearestBtn = true;
    public bool FullScreenAd;
    public GameObject? CloseBtn;
    /// <summary>
    /// How far a card may lie from the centre, in canvas units, before Update moves it to the other
    /// end of the row.
    /// </summary>
    public float loopValue;

    protected override void OnEnable()
    {
        CloseBtn?.SetActive(false);
        populate();
        StartIn();
        Invoke(SocialNames.CloseFulScreenAd, 2f);
    }

    /// <summary>
    /// Runs two seconds after enabling, through the Invoke in OnEnable; without FullScreenAd the
    /// close button stays hidden.
    /// </summary>
    void CloseFulScreenAd() => CloseBtn?.SetActive(FullScreenAd);

    void populate()
    {
        // Cards outlive a disable, so enabling again must not add a second set.
        if (Page.Count > 0 || Panel is null) return;
        if (FullScreenAd)
        {
            // The panel has to take its full-screen size before its width is read below, as cards
            // and spacing are cut to that width.
            if (ShowCrossPromInt.Of(World) is { } full) Panel.SizeDelta = full._cScale;
            loopValue = 3 * Panel.SizeDelta.X;
        }
        else loopValue = 900;
        _pagewidth = (int)Panel.Rect.Width;
        _pageHeight = (int)Panel.Rect.Height;
        if (CrossPromoData is null || AdItem is null || indicator is null || IndicatorHolder is null) return;

        int k = 0;
        foreach (var entry in CrossPromoData.AppList)
        {
            if (entry.AppPackage == CrossPromoData.currentAppPackageName) continue;
            if (CrossPromoData.ChildApp && !entry.ChildApp) continue;
            var mark = Clone(indicator, IndicatorHolder);
            mark.GameObject.SetActive(true);
            PageIndicators.Add(mark);
            var card = Clone(AdItem, Panel);
            card.GameObject.SetActive(true);
            Page.Add(card);
            card.SizeDelta = new Vector2(_pagewidth, _pageHeight);
            card.AnchoredPosition = new Vector2(k * (space + _pagewidth), 0);
            if (card.GetComponent<CrossPromoItem>() is { } item)
            {
                if (item.Appname is not null) item.Appname.Value = entry.AppName;
                item.AppPackage = entry.AppPackage;
                item.StoreAddress = CrossPromoData.StoreAddress;
                if (item.AdImag is not null) item.AdImag.Sprite = entry.AdImag;
                item.DownloadAppbtn?.OnClick.AddListener(ClickOnInstalBtn);
            }
            // Counts shown cards only, so a skipped entry leaves no gap in the row.
            k++;
        }
    }

    /// <summary>A clone of <paramref name="template"/> placed under <paramref name="parent"/> by its own layout (not kept where it stood on screen).</summary>
    RectTransform Clone(RectTransform template, RectTransform parent)
    {
        var go = Instantiate(template.GameObject);
        go.Transform.SetParent(parent.Transform, false);
        return go.GetComponent<RectTransform>()!;
    }

    void StartIn()
    {
        if (Page.Count == 0 || Panel is null) return;
        _pageLength = Page.Count;
        distance = new float[_pageLength];
        distReposition = new float[_pageLength];
        // A single card has no neighbour to measure, so the spacing keeps its earlier value.
        if (_pageLength >= 2) _pageDistance = (int)MathF.Abs(Page[1].AnchoredPosition.X - Page[0].AnchoredPosition.X);
        startPage = Settings.GetInt(PrefKeys.Start, 0);
        // Moving the panel left brings a later card to the centre: index 2 with width 300 and
        // space 5 gives -610.
        Panel.AnchoredPosition = new Vector2(-startPage * (space + _pagewidth), 0);
    }

    protected override void Update()
    {
        if (Page.Count == 0 || Panel is null || centre is null || distance is null || distReposition is null) return;
        // Distances are measured in the canvas' units, as the loop distance and the card spacing
        // are: in window pixels a larger window would wrap a card back and forth every frame.
        float perUnit = Panel.GetComponentInParent<Canvas>()?.ScaleFactor is > 0 and var f ? f : 1f;
        for (int i = 0; i < Page.Count; i++)
        {
            // Positive when the card lies left of the centre, negative when right.
            distReposition[i] = (centre.Position.X - Page[i].Position.X) / perUnit;
            distance[i] = MathF.Abs(distReposition[i]);
            // The shift is one whole row. With four cards 305 apart and card 3 centred, card 0 is
            // 915 to the left, past 900, so it moves by 1220 and lands 305 to the right, as the
            // next card.
            if (distReposition[i] > loopValue) Page[i].AnchoredPosition += new Vector2(_pageLength * _pageDistance, 0);
            if (distReposition[i] < -loopValue) Page[i].AnchoredPosition -= new Vector2(_pageLength * _pageDistance, 0);
        }
        if (TargetNearestBtn) minButtonNum = GameMath.Nearest(distance, minButtonNum); // a tie goes to the higher index
        if (!isdraging)
        {
            float target = -Page[minButtonNum].AnchoredPosition.X;
            var at = Panel.AnchoredPosition;
            // The clamp keeps a long frame from overshooting the target.
            float x = at.X + (target - at.X) * Math.Clamp(Time.DeltaTime * LerpSpeed, 0f, 1f);
            // Easing covers only a fraction of the remaining gap, so the last 5 units are closed
            // at once.
            if (MathF.Abs(x - target) < 5f) x = target;
            Panel.AnchoredPosition = new Vector2(x, at.Y);
        }
        for (int i = 0; i < PageIndicators.Count; i++)
        {
            if (PageIndicators[i].GetComponent<Image>() is not { } img) continue;
            img.Sprite = i == minButtonNum ? CrossPromoData?.Selected : CrossPromoData?.Unselected;
            img.SetNativeSize();
        }
        Settings.SetInt(PrefKeys.Start, minButtonNum);
    }

    public void Next()
    {
        // Otherwise Update would go straight back to the nearest card before the panel had moved.
        TargetNearestBtn = false;
        minButtonNum = Page.Count == 0 || minButtonNum + 1 >= Page.Count ? 0 : minButtonNum + 1;
    }

    public void ClickOnInstalBtn() => Next();

    public void Pre()
    {
        // Stepping back from card 0 of four gives 3; with no cards it stays 0.
        minButtonNum = minButtonNum - 1 < 0 ? Math.Max(0, Page.Count - 1) : minButtonNum - 1;
        TargetNearestBtn = false;
    }

    /// <summary>Targets card <paramref name="btnIdx"/>; an index outside the cards changes nothing and is logged.</summary>
    public void GotoBtn(int btnIdx)
    {
        if (btnIdx < 0 || btnIdx >= Page.Count)
        {
            Log.Warning($"cross-promotion carousel '{Name}': no card {btnIdx} (there are {Page.Count}); the target stays card {minButtonNum}");
            return;
        }
        minButtonNum = btnIdx;
        TargetNearestBtn = false;
    }

    public void BeginDrag()
    {
        isdraging = true;
        // Dragging cancels a button's choice, so on release the panel settles on whichever card is
        // nearest.
        TargetNearestBtn = true;
    }

    public void EndDrag() => isdraging = false;
}
