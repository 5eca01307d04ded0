using Engine.Core;
using Engine.Rendering;

namespace CrowdBattle.Game.Match;

using CrowdBattle.Game.Crowd;

/// <summary>
/// The list of crowds by weight. Every frame it re-sorts <see cref="GameController.crowds"/>, heaviest first with
/// ties keeping their order, and writes name and weight into its rows; it is the only code that orders that list.
/// </summary>
public sealed class LeaderBoard : Behaviour
{
    /// <summary>The leaderboard of the running scene; never cleared.</summary>
    public static LeaderBoard? instance;

    /// <summary>The rows, top row first.</summary>
    public List<Name> names = [];

    /// <summary>The rows shown so far, in the order they were added.</summary>
    public List<Name> activeNames = [];

    public Color playerColor;

    public Color defauultColor;

    /// <summary>Place pictures: entry k is the medal of place k + 1.</summary>
    public List<Sprite?> sprites = [];

    // Two lists used in turn: every update hands out a list object other than the one it replaces, without
    // allocating; readers take the field afresh each frame and keep no list across frames.
    private readonly List<Crowd>[] _sorted = [[], []];

    private int _next;

    // The last text written into each row and the label, so that unchanged rows build no new string.
    private readonly List<RowCache> _rowCache = [];

    private RowCache _labelCache;

    protected override void Awake()
    {
        instance = this;
        Singletons.Watch(World);
    }

    protected override void Start()
    {
        for (var k = 0; k < sprites.Count && k < names.Count; k++)
        {
            var flag = names[k].flag;
            if (flag.Exists())
            {
                flag.Sprite = sprites[k];
            }
        }
    }

    protected override void Update()
    {
        var controller = GameController.instance;
        if (controller is null || controller.crowds.Count == 0)
        {
            return;
        }

        var sorted = SortByWeight(controller.crowds, _sorted[_next]);
        controller.crowds = sorted;
        _next = 1 - _next;
        FillRows(sorted);
    }

    /// <summary>
    /// Fills <paramref name="target"/> with the crowds of <paramref name="source"/>, heaviest first; a stable sort.
    /// Given one list as both, it sorts that list in place.
    /// </summary>
    public static List<Crowd> SortByWeight(List<Crowd> source, List<Crowd> target)
    {
        if (!ReferenceEquals(source, target))
        {
            target.Clear();
            target.AddRange(source);
        }

        // Insertion sort: each crowd moves up only past lighter ones, so equal weights keep their old order.
        for (var i = 1; i < target.Count; i++)
        {
            var c = target[i];
            var at = i;
            while (at > 0 && target[at - 1].totalWeight < c.totalWeight)
            {
                target[at] = target[at - 1];
                at--;
            }

            target[at] = c;
        }

        return target;
    }

    /// <summary>The end of the shown range: every crowd gets a row while rows last.</summary>
    public static int ShownRangeEnd(int crowdCount) => crowdCount;

    private void FillRows(List<Crowd> sorted)
    {
        var player = Crowd.player;
        var end = ShownRangeEnd(sorted.Count);
        var playerHasPlace = false;
        while (_rowCache.Count < names.Count)
        {
            _rowCache.Add(default);
        }

        for (var i = 0; i < names.Count; i++)
        {
            var row = names[i];
            if (!row.Exists())
            {
                continue;
            }

            if (i >= end)
            {
                row.SceneObject.SetActive(false);
                activeNames.Remove(row);
                continue;
            }

            var crowd = sorted[i];
            var isPlayer = crowd == player;
            if (isPlayer)
            {
                playerHasPlace = true;
                if (i >= activeNames.Count - 1)
                {
                    ShowPlayerLabel(crowd);
                    continue;
                }

                HidePlayerLabel(crowd);
            }

            row.SceneObject.SetActive(true);
            if (i >= 3 && row.flag.Exists())
            {
                row.flag.SceneObject.SetActive(false);
            }

            if (!activeNames.Contains(row))
            {
                activeNames.Add(row);
            }

            var name = isPlayer ? crowd.crowdName ?? "" : crowd.info.playerName ?? "";
            var textColor = isPlayer ? Color.White : crowd.info.colorInfo?.color ?? Color.White;
            var cache = _rowCache[i];
            WriteText(row, ref cache, name, crowd.totalWeight, textColor, isPlayer ? playerColor : defauultColor);
            _rowCache[i] = cache;
        }

        // Below every row the player crowd would keep a stale weight in its label; show the current one.
        if (!playerHasPlace && player.Exists() && sorted.Contains(player))
        {
            ShowPlayerLabel(player);
        }
    }

    private void ShowPlayerLabel(Crowd player)
    {
        var label = player.playersNameTxt;
        if (!label.Exists())
        {
            return;
        }

        label.SceneObject.SetActive(true);
        WriteText(label, ref _labelCache, player.crowdName ?? "", player.totalWeight, Color.White, playerColor);
    }

    private static void HidePlayerLabel(Crowd player)
    {
        if (player.playersNameTxt.Exists())
        {
            player.playersNameTxt.SceneObject.SetActive(false);
        }
    }

    private static void WriteText(Name row, ref RowCache cache, string name, float weight, Color textColor, Color backColor)
    {
        if (row.text.Exists())
        {
            if (cache.Text is null || !ReferenceEquals(cache.Name, name) || cache.Weight != weight)
            {
                cache = new RowCache(name, weight, MatchText.Row(name, weight));
            }

            row.text.Value = cache.Text ?? "";
            row.text.Color = textColor;
        }

        if (row.back.Exists())
        {
            row.back.Color = backColor;
        }
    }

    private readonly record struct RowCache(string? Name, float Weight, string? Text);
}
