using VuziRoru.Ui;

namespace Rallix.Ui;

/// <summary>
/// Every text the windows show, by key (a PascalCase English name) with its English wording: the one place the
/// localisation table is built from. <see cref="Get"/> is the windows' only way to a shown text.
/// </summary>
public static class UiTexts
{
    public const string Play = nameof(Play);
    public const string Level = nameof(Level);
    public const string HoldToRide = nameof(HoldToRide);
    public const string Go = nameof(Go);
    public const string Speed = nameof(Speed);
    public const string YouWin = nameof(YouWin);
    public const string FirstPlace = nameof(FirstPlace);
    public const string SecondPlace = nameof(SecondPlace);
    public const string ThirdPlace = nameof(ThirdPlace);
    public const string FourthPlace = nameof(FourthPlace);
    public const string FifthPlace = nameof(FifthPlace);
    public const string Finished = nameof(Finished);
    public const string RaceLost = nameof(RaceLost);
    public const string NextBike = nameof(NextBike);
    public const string AllBikesOpened = nameof(AllBikesOpened);
    public const string NewBike = nameof(NewBike);
    public const string Unlock = nameof(Unlock);
    public const string NoThanks = nameof(NoThanks);
    public const string Bikes = nameof(Bikes);
    public const string Owned = nameof(Owned);
    public const string YourSpeed = nameof(YourSpeed);
    public const string Paused = nameof(Paused);
    public const string Resume = nameof(Resume);
    public const string Restart = nameof(Restart);
    public const string Settings = nameof(Settings);
    public const string MainMenu = nameof(MainMenu);
    public const string Quit = nameof(Quit);
    public const string QuitQuestion = nameof(QuitQuestion);
    public const string Stay = nameof(Stay);
    public const string Back = nameof(Back);
    public const string MusicVolume = nameof(MusicVolume);
    public const string EffectsVolume = nameof(EffectsVolume);
    public const string VibrationSetting = nameof(VibrationSetting);
    public const string FullScreenSetting = nameof(FullScreenSetting);
    public const string QualitySetting = nameof(QualitySetting);
    public const string On = nameof(On);
    public const string Off = nameof(Off);
    public const string QualityLow = nameof(QualityLow);
    public const string QualityMedium = nameof(QualityMedium);
    public const string QualityHigh = nameof(QualityHigh);

    /// <summary>The English texts, in the order of the keys above.</summary>
    public static IReadOnlyDictionary<string, string> English { get; } = new Dictionary<string, string>
    {
        [Play] = "PLAY",
        [Level] = "LEVEL",
        [HoldToRide] = "Hold to ride",
        [Go] = "GO!",
        [Speed] = "km/h",
        [YouWin] = "YOU WIN!",
        [FirstPlace] = "1ST PLACE",
        [SecondPlace] = "2ND PLACE",
        [ThirdPlace] = "3RD PLACE",
        [FourthPlace] = "4TH PLACE",
        [FifthPlace] = "5TH PLACE",
        [Finished] = "FINISHED",
        [RaceLost] = "RACE LOST",
        [NextBike] = "NEXT BIKE",
        [AllBikesOpened] = "ALL BIKES OPENED",
        [NewBike] = "NEW BIKE!",
        [Unlock] = "UNLOCK",
        [NoThanks] = "No, thanks",
        [Bikes] = "BIKES",
        [Owned] = "Yours",
        [YourSpeed] = "YOUR SPEED",
        [Paused] = "PAUSED",
        [Resume] = "RESUME",
        [Restart] = "RESTART",
        [Settings] = "SETTINGS",
        [MainMenu] = "MAIN MENU",
        [Quit] = "QUIT",
        [QuitQuestion] = "QUIT RALLIX?",
        [Stay] = "STAY",
        [Back] = "BACK",
        [MusicVolume] = "MUSIC @n",
        [EffectsVolume] = "EFFECTS @n",
        [VibrationSetting] = "VIBRATION @n",
        [FullScreenSetting] = "FULL SCREEN @n",
        [QualitySetting] = "QUALITY @n",
        [On] = "ON",
        [Off] = "OFF",
        [QualityLow] = "LOW",
        [QualityMedium] = "MEDIUM",
        [QualityHigh] = "HIGH",
    };

    /// <summary>The text shown for <paramref name="key"/>: the localised one once a localisation table is loaded, else the English
    /// one; a text that is not a key (a number, a sign) shows as itself.</summary>
    public static string Get(string key)
    {
        if (!English.TryGetValue(key, out var english)) return key;
        return LocalizationProvider.Instance != null ? key.Localize() : english;
    }
}
