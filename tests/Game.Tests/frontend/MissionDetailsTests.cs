/*
 * Checks how the mission catalogue is read from its plist and how missions are looked up in it.
 * Some tests use the shipped catalogue; the others write a small one into the host's data folder
 * and point the resources there before asking for the instance. The small ones cover default
 * values, duplicates, chapter positions and the entries at which reading stops.
 */
using Vanguard.Engine;
using Vanguard.TestSupport;
using static Vanguard.Game.GameState;

namespace Vanguard.Game.Tests.Frontend;

public class MissionDetailsTests
{
    /// <summary>
    /// GetInstance comes last, after the file is written and the root folder set, so that it reads
    /// this catalogue. The total is passed separately from the chapter entries, which lets a test
    /// make the two disagree.
    /// </summary>
    private static MissionDetails Catalogue(TestHost host, string chapters, string missions, string total = "3")
    {
        var root = Path.Combine(host.DataFolder, "res");
        Directory.CreateDirectory(Path.Combine(root, "Plists"));
        File.WriteAllText(Path.Combine(root, "Plists", "MissionConfigurations.plist"),
            $"<plist version=\"1.0\"><dict><key>totalChapters</key><string>{total}</string><key>Chapters</key><array>{chapters}</array><key>Missions</key><array>{missions}</array></dict></plist>");
        Resources.RootFolder = root;
        return MissionDetails.GetInstance();
    }

    private static string Chapter(int stars) => $"<dict><key>qualificationStars</key><string>{stars}</string></dict>";

    /// <summary>
    /// videoName and SpriteNo are left out unless given through extra, which is inserted as raw
    /// XML; that is how the defaults get tested.
    /// </summary>
    private static string Mission(string e, int chapter, string extra = "", string health = "100")
        => $"<dict><key>enumValue</key><string>{e}</string><key>Title</key><string>T {e}</string><key>Description</key><string>D</string>" +
           $"<key>reward</key><string>10</string><key>playerHealth</key><string>{health}</string><key>chapter</key><string>{chapter}</string>{extra}</dict>";

    [Fact]
    public void ShippedCatalogueListsTheStoryMissionsFirstInMissionOrder()
    {
        using var host = new TestHost();
        var c = MissionDetails.GetInstance();
        // The enum's values 1 to 13 must equal the missions' places in the list, so reordering
        // either one breaks this.
        for (int m = 1; m <= 13; m++) Assert.Equal(m, c.GetMissionNumberFromEnum((AllMissions)m));
        Assert.Equal(0, c.starsQualificationsList[0]);
        Assert.True(c.totalChapters >= 3);
        Assert.All(c.missionsList, m => Assert.True(m.playerHealth > 0));
    }

    [Fact]
    public void RecordsDefaultsChaptersAndLookups()
    {
        using var host = new TestHost();
        // The five missions belong to chapters 1, 1, 0, 2 and 2, in that order, and k_Peochar_M2
        // appears twice.
        var c = Catalogue(host, Chapter(0) + Chapter(9),
            Mission("k_Peochar_M1", 1, "<key>videoName</key><string>Intro</string><key>SpriteNo</key><string>4</string>") +
            Mission("k_Peochar_M2", 1) + Mission("k_Tutorial", 0) + Mission("k_Peochar_M2", 2) + Mission("9", 2));
        Assert.Equal(5, c.missionsList.Count);
        Assert.Equal(3, c.chaptersList.Count);        // three lists, two thresholds
        Assert.Equal(new[] { 0, 9 }, c.starsQualificationsList);
        Assert.Equal("", c.missionsList[1].videoName);
        Assert.Equal(1, c.missionsList[1].SpriteNo);
        Assert.Equal(4, c.missionsList[0].SpriteNo);
        Assert.Equal(2, c.GetMissionNumberFromEnum(AllMissions.k_Peochar_M2));   // the first of two
        // Numbers found by enum count from 1, and -1 means the mission is not listed.
        Assert.Equal(-1, c.GetMissionNumberFromEnum(AllMissions.k_SeaPortFirst));
        Assert.Equal(AllMissions.k_Ladha_M1, c.missionsList[4].enumValue);      // a decimal value is accepted
        Assert.Equal((0f, 0f), c.GetMissionChapterAndIndex(2));                  // chapter 0 is in no chapter
        // Here the argument and both results count from 0: index 4 is the second mission of the
        // second chapter.
        Assert.Equal((1f, 1f), c.GetMissionChapterAndIndex(4));
        // Two missions in the first chapter plus index 1 in the second give 3. The mission of
        // chapter 0 is not counted, although it stands between them in the list.
        Assert.Equal(3, c.GetSequenceNumber(1, 1));
    }

    [Theory]
    [InlineData("<dict><key>enumValue</key><string>k_Peochar_M3</string></dict>")]                      // required keys missing
    [InlineData("<dict><key>enumValue</key><string>k_Nowhere</string><key>Title</key><string>x</string></dict>")]
    public void BadMissionStopsReadingButKeepsWhatCameBefore(string bad)
    {
        using var host = new TestHost();
        // The bad entry stands between two good ones. Only the first is kept, so reading ends at
        // the bad entry instead of skipping it, and the failure is logged, not thrown.
        var c = Catalogue(host, Chapter(0), Mission("k_Peochar_M1", 1) + bad + Mission("k_Peochar_M2", 1));
        Assert.Single(c.missionsList);
        Assert.Contains(host.LogLines, l => l.level == LogLevel.Error && l.text.Contains("Mission catalogue"));
    }

    [Fact]
    public void ChapterAboveTotalIsTheLastMissionRead()
    {
        using var host = new TestHost();
        // Chapter 5 exceeds the total of 2. That mission is not kept, and neither is the valid one
        // after it, which leaves one.
        var c = Catalogue(host, Chapter(0), Mission("k_Peochar_M1", 1) + Mission("k_Peochar_M2", 5) + Mission("k_Peochar_M3", 1), total: "2");
        Assert.Single(c.missionsList);
    }

    /// <summary>
    /// The number is padded to two digits, so 9 becomes "09" while 10 stays as it is.
    /// </summary>
    [Theory]
    [InlineData(9, "SL_09")]
    [InlineData(10, "SL_10")]
    [InlineData(0, "SL_00")]
    public void PictureFileNames(int mission, string name)
    {
        using var host = new TestHost();
        Assert.Equal(name, MissionDetails.GetInstance().GetFileName(mission));
    }

    [Theory]
    [InlineData(14, "32° 32\" N, 69° 42\" E")]
    [InlineData(18, "32° 51\" N, 69° 55\" E")]
    [InlineData(2, "32° 22\" N, 69° 21\" E")]
    public void MapPositionsFollowTheScene(int mission, string latLong)
    {
        using var host = new TestHost();
        // The text is compared character by character, so its marks and spacing count as much as
        // the figures.
        Assert.Equal(latLong, MissionDetails.GetInstance().GetLatLong(mission));
    }
}
