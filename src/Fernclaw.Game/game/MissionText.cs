/*
 * Polls the kill count, target and animal name each frame and, when they differ from those last
 * shown, turns them into the label through Label.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>The hunt HUD's kill counter: "Kill 3 Triceratops(1/3)" with bold and colour tags.</summary>
public sealed class MissionText : Behaviour
{
    public Text? missionText;
    public LevelSelection? _levelSelection;
    public GameManager? _gameManager;

    // The label is rebuilt only when one of its three numbers or the name changes.
    int shownKilled = -1, shownToKill = -1;
    string? shownName;

    protected override void Start()
    {
        _levelSelection = LevelSelection.Of(World);
        _gameManager = GameManager.Of(World);
    }

    protected override void Update()
    {
        // A controller not found in Start is looked up again each frame until it appears; until
        // then the label keeps its text.
        _levelSelection ??= LevelSelection.Of(World);
        _gameManager ??= GameManager.Of(World);
        if (missionText is null || _levelSelection is null || _gameManager is null) return;
        int killed = _gameManager.EnemyKilled, toKill = _levelSelection.EnemyToKill;
        string name = _levelSelection.EnemyName;
        // The counts start at -1, so a first reading of 0 kills still draws. An equal name in
        // another string object only rebuilds the same text.
        if (killed == shownKilled && toKill == shownToKill && ReferenceEquals(name, shownName)) return;
        (shownKilled, shownToKill, shownName) = (killed, toKill, name);
        missionText.Value = Label(toKill, name, killed);
    }

    /// <summary>
    /// Both counts are ints, so swapped arguments would compile: target first, kills last.
    /// </summary>
    internal static string Label(int toKill, string enemyName, int killed) =>
        "Kill <b><color=red>" + toKill.ToString(System.Globalization.CultureInfo.InvariantCulture) + "</color></b> " + enemyName +
        "<b>(" + killed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + toKill.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")</b>";
}
