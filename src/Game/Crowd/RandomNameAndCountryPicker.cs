using System.Text.RegularExpressions;
using Engine.Core;
using Engine.Rendering;

namespace CrowdBattle.Game.Crowd;

/// <summary>Draws enemy identities: a flag, a name from the names resource and a colour entry.</summary>
public sealed partial class RandomNameAndCountryPicker : Behaviour
{
    public const string NamesPath = "TextFiles/names";

    /// <summary>The picker; set by each picker's creation, never cleared.</summary>
    public static RandomNameAndCountryPicker? Instance;

    /// <summary>The names, one per line; shared by all pickers and rewritten by each picker's creation.</summary>
    public static List<string> m_namesList = [];

    /// <summary>The flag images.</summary>
    public List<Sprite> countries = [];

    /// <summary>The colour table; its last entry is never drawn.</summary>
    public ColorInfo[] colorInfos = [];

    /// <summary>The names resource's text, loaded at creation; null when it is missing.</summary>
    [NotCopied]
    public string? m_textAsset;

    private bool _warnedFlags;
    private bool _warnedColors;

    protected override void Awake()
    {
        Instance = this;
        Singletons.Watch(World);
        m_textAsset = World.Resources.Load(NamesPath);
        if (m_textAsset is null)
        {
            World.Log.Error($"Names resource '{NamesPath}' is missing; enemy crowds get empty names.");
        }
        else if (m_textAsset.Length == 0)
        {
            World.Log.Warning($"Names resource '{NamesPath}' is empty; enemy crowds get empty names.");
        }

        m_namesList = SplitNames(m_textAsset);
    }

    /// <summary>Draws a new identity: flag, then name, then colour, each from the shared generator.</summary>
    public RandomPlayerInfo GetRandomPlayerInfo()
    {
        var info = new RandomPlayerInfo();
        DrawCountry(info);

        info.playerName = m_namesList.Count > 0 ? m_namesList[World.Random.Range(0, m_namesList.Count)] : "";

        if (colorInfos.Length == 0)
        {
            if (!_warnedColors)
            {
                _warnedColors = true;
                World.Log.Error($"Picker '{Name}' has no colours; enemy crowds get the default colour.");
            }

            info.colorInfo = ColorInfo.Fallback();
        }
        else
        {
            // The upper bound leaves the table's last entry out, as the designers' table expects.
            info.colorInfo = colorInfos[World.Random.Range(0, colorInfos.Length - 1)] ?? ColorInfo.Fallback();
        }

        return info;
    }

    /// <summary>Splits at every line feed, keeping empty entries; a missing text gives no names.</summary>
    public static List<string> SplitNames(string? text) => text is null ? [] : [.. text.Split('\n')];

    /// <summary>The ASCII letters of a flag image's name, the first upper-cased: "south_korea-2" gives "Southkorea".</summary>
    public static string CountryNameOf(string? imageName)
    {
        var letters = NotLetters().Replace(imageName ?? "", "");
        return letters.Length == 0 ? letters : char.ToUpperInvariant(letters[0]) + letters[1..];
    }

    [GeneratedRegex("[^a-zA-Z]")]
    private static partial Regex NotLetters();

    private void DrawCountry(RandomPlayerInfo info)
    {
        if (countries.Count == 0)
        {
            if (!_warnedFlags)
            {
                _warnedFlags = true;
                World.Log.Error($"Picker '{Name}' has no flags; enemy crowds get no country.");
            }

            info.countryName = "";
            return;
        }

        info.countrySprite = countries[World.Random.Range(0, countries.Count)];
        info.countryName = CountryNameOf(info.countrySprite?.Name);
    }
}
