using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The stage list's snapping row: the player drags it, it glides so one button sits at the centre
/// mark, and the stage under the centre is reported to the current-stage holder once per selection.
/// </summary>
public class LevelsScrolRect : Behaviour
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

    /// <summary>A button this far (canvas units) from the centre moves to the other end of the row.</summary>
    const float WrapDistance = 10000f;

    protected override void Awake() => Measure();

    protected override void OnEnable()
    {
        Measure();
        // With every stage won the stored index is one past the last button: centre the last one.
        minButtonNum = Math.Clamp(Settings.GetInt(PrefKeys.LevelUnlocked, 0), 0, Math.Max(0, AllButtons.Length - 1));
        targetNearestButton = false;
        togle = true;
    }

    void Measure()
    {
        distances = new float[AllButtons.Length];
        buttonRTs = new RectTransform[AllButtons.Length];
        for (int i = 0; i < AllButtons.Length; i++) buttonRTs[i] = AllButtons[i].GetComponent<RectTransform>()!;
        centerRT = CenterOfCard;
        if (buttonRTs.Length > 1)
            buttonDistance = (int)MathF.Abs(buttonRTs[1].AnchoredPosition.X - buttonRTs[0].AnchoredPosition.X);
    }

    protected override void Update()
    {
        if (buttonRTs.Length == 0 || centerRT is null) return;
        float centre = centerRT.Position.X;
        for (int i = 0; i < buttonRTs.Length; i++)
        {
            distReposition = centre - buttonRTs[i].Position.X;
            distances[i] = MathF.Abs(distReposition);
            if (distReposition > WrapDistance)
            {
                curX = buttonRTs[i].AnchoredPosition.X;
                curY = buttonRTs[i].AnchoredPosition.Y;
                newPos = new Vector2(curX + buttonDistance * buttonRTs.Length, curY);
                buttonRTs[i].AnchoredPosition = newPos;
                CenteralBorderEffect?.SetActive(false);
            }
            if (distReposition < -WrapDistance)
            {
                curX = buttonRTs[i].AnchoredPosition.X;
                curY = buttonRTs[i].AnchoredPosition.Y;
                newPos = new Vector2(curX - buttonDistance * buttonRTs.Length, curY);
                buttonRTs[i].AnchoredPosition = newPos;
                CenteralBorderEffect?.SetActive(true);
            }
        }

        if (targetNearestButton) minButtonNum = GameMath.Nearest(distances, minButtonNum); // a tie goes to the higher index

        if (!isDragging) LerpToButton(-buttonRTs[minButtonNum].AnchoredPosition.X);
        CenteralBorderEffect?.SetActive(!isDragging);
    }

    public void LerpToButton(float position)
    {
        if (ScrollPanel is not null)
        {
            var p = ScrollPanel.AnchoredPosition;
            float f = Math.Clamp(Time.DeltaTime * 5f, 0f, 1f);
            ScrollPanel.AnchoredPosition = new Vector2(p.X + (position - p.X) * f, p.Y);
        }
        if (togle)
        {
            LevelSelection.Of(World)?.UpDateLevelDetails(minButtonNum);
            togle = false;
        }
    }

    public void StartDrag()
    {
        isDragging = true;
        togle = true;
        targetNearestButton = true;
    }

    public void EndDrag() => isDragging = false;

    /// <summary>
    /// The mouse wheel over the row: each notch away from the player (or to the right) centres the
    /// next stage, each notch towards the player the one before, stopping at the ends.
    /// </summary>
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
