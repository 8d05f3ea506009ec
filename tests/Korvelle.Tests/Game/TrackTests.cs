/*
 * Checks how the pieces of a level get onto the track, and what a level set-up and a round change
 * do around them. A set-up places up to three pieces after a delay of 0.4 s; from then on each
 * entry into a volume tagged Path adds the next piece behind the last, until the level's list is
 * used up. Some tests call OnTriggerEnter by hand, and one moves the tower through the volumes
 * frame by frame. The last two cover the speed of the stack and the character's outfit.
 */
using Korvelle.Names;
using Korvelle.Platform.Testing;
using System.Numerics;
using Korvelle.Game;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;
using Korvelle.Runner;
using Korvelle.Scene.Content;

namespace Korvelle.Tests.Game;

public class TrackTests
{
    /// <summary>
    /// Searches inactive objects too, so the component is found even while its object is switched
    /// off.
    /// </summary>
    static CollectibleInitiator Initiator() => PlayerController.instance.collectibleTower.GetComponentInChildren<CollectibleInitiator>(includeInactive: true)!;

    /// <summary>
    /// Single throws unless the piece has exactly one such volume, so this must be called before
    /// the volume is destroyed, about 4 s after its entry.
    /// </summary>
    static SceneObject PathVolume(SceneObject piece) => piece.SelfAndDescendants().Single(o => o.CompareTag(Tags.Path));

    /// <summary>
    /// Of the 6 pieces 3 are placed at once, entries 0 to 2 add one each, and entry 3 finds the
    /// list used up and adds none. The track at 12.5 shows that positions are counted from the
    /// track and not from the world's origin.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(12.5f)]
    public void A_six_piece_level_places_three_pieces_then_streams_one_per_path_entry(float trackZ)
    {
        var catalogue = GameFixture.Catalogue(3);
        catalogue.rounds[0].level_prefabs[0] = "1,2,3,4,5,0";
        using var f = new GameFixture(catalogue);
        f.test.scene.Find(ObjectNames.Track)!.transform.position = new Vector3(0f, 0f, trackZ);

        f.test.Frames(24);                                  // the set-up frame and 0.4 s less one frame
        Assert.Empty(f.Pieces());
        // At 60 frames a second 0.4 s is 24 frames, so with the set-up frame the pieces appear on
        // frame 25.
        f.test.Frames(1);
        Assert.Equal([1, 2, 3], f.PieceNumbers());
        Assert.Equal([trackZ, trackZ + Track.PieceLength, trackZ + 2 * Track.PieceLength], f.Pieces().Select(p => p.transform.position.Z));

        var first = PathVolume(f.Pieces()[0]);
        for (int entry = 0; entry < 4; entry++) Initiator().OnTriggerEnter(PathVolume(f.Pieces()[entry]));
        Assert.Equal([1, 2, 3, 4, 5, 0], f.PieceNumbers());
        Assert.Equal(Enumerable.Range(0, 6).Select(i => trackZ + Track.PieceLength * i), f.Pieces().Select(p => p.transform.position.Z));
        Assert.Equal(6, f.track.currentActivePathsLength);

        // The entries were made just before this wait, so the checks at 3.9 s and 4.1 s bracket
        // the removal. Only the volume goes: the count of six pieces stays.
        f.test.Seconds(3.9);
        Assert.False(first.destroyed);
        f.test.Seconds(0.2);
        Assert.True(first.destroyed);
        Assert.Equal(6, f.Pieces().Count);
    }

    /// <summary>
    /// In units per second: divided by 60 it gives a step of about 0.053 units a frame.
    /// </summary>
    const float RunSpeed = 3.2f;

    /// <summary>Pieces 1 to 6 bare (floor and "Path" volume, nothing on them), so the tower runs a whole level unhindered.</summary>
    static void BarePieces(GameScene scene)
    {
        var factory = new PieceFactory(new PieceMaterials(), scene.host.log);
        for (int n = 1; n <= 6; n++)
        {
            // Declared inside the loop, so each lambda keeps the data of its own piece; one
            // variable shared by the loop would make all six templates build number 6.
            var data = new PieceData { number = n };
            scene.host.resources.RegisterTemplate(ResourcePaths.PathPieces + n, new ObjectTemplate(ObjectNames.PiecePrefix + n, () => factory.Build(data)));
        }
    }

    /// <summary>Moves the tower forward by its transform, frame by frame at the run's speed, until it reaches z.</summary>
    static void RunTowerTo(GameFixture f, float z)
    {
        var tower = PlayerController.instance.collectibleTower.transform;
        // Each small step is followed by a frame, so the physics sees the tower inside a volume
        // instead of jumping past it. The tower stops at the first step at or past z, and does not
        // move if it is already there.
        while (tower.position.Z < z)
        {
            tower.position += new Vector3(0f, 0f, RunSpeed / 60f);
            f.test.Frames(1);
        }
    }

    /// <summary>
    /// The second level lists the pieces in reverse, so pieces or a list left over from the first
    /// would show in the numbers.
    /// </summary>
    [Fact]
    public void A_tower_running_through_the_path_volumes_streams_each_piece_once_in_this_level_and_the_next()
    {
        var catalogue = GameFixture.Catalogue(3);
        catalogue.rounds[0].level_prefabs[0] = "1,2,3,4,5,6";
        catalogue.rounds[0].level_prefabs[1] = "6,5,4,3,2,1";
        using var f = new GameFixture(catalogue, BarePieces);
        f.StartUp();
        var tower = PlayerController.instance.collectibleTower.transform;

        foreach (var level in new[] { new[] { 1, 2, 3, 4, 5, 6 }, new[] { 6, 5, 4, 3, 2, 1 } })
        {
            f.game.StartGame();
            f.test.Seconds(2);
            Assert.Equal(level.Take(3), f.PieceNumbers());
            for (int piece = 0; piece < level.Length; piece++)
            {
                // Each piece's volume sits 10 units into it; one unit past it, the entry has been dispatched.
                RunTowerTo(f, Track.PieceLength * piece - 10f + 1f);
                // Entering the volume of piece 0 brings the fourth piece and that of piece 2 the
                // sixth; the later entries add nothing, hence the cap at the level's length.
                Assert.Equal(level.Take(Math.Min(piece + 4, level.Length)), f.PieceNumbers());
            }
            Assert.Equal(Enumerable.Range(0, 6).Select(i => Track.PieceLength * i), f.Pieces().Select(p => p.transform.position.Z));
            Assert.DoesNotContain(f.Pieces()[0].SelfAndDescendants(), o => o.CompareTag(Tags.Path));

            // The level ends as the runner ends one, so the run step no longer moves the tower on.
            f.game.gameHasStarted = false;
            f.CompleteLevel();
            // Without this return to the start, RunTowerTo would find the tower past its targets
            // in the second level and enter no volume.
            Assert.Equal(GameManager.TowerStart, tower.position);
        }
    }

    /// <summary>
    /// Both pieces are placed at set-up and nothing is left to add. currentActivePathsLength is 3
    /// all the same, so it cannot be read as the number of pieces on the track.
    /// </summary>
    [Fact]
    public void A_two_piece_level_is_placed_whole_and_entries_add_nothing()
    {
        var catalogue = GameFixture.Catalogue(3);
        catalogue.rounds[0].level_prefabs[0] = "7,0";
        using var f = new GameFixture(catalogue);
        f.StartUp();
        Assert.Equal([7, 0], f.PieceNumbers());

        Initiator().OnTriggerEnter(PathVolume(f.Pieces()[0]));
        Initiator().OnTriggerEnter(PathVolume(f.Pieces()[1]));
        Assert.Equal([7, 0], f.PieceNumbers());
        Assert.Equal(3, f.track.currentActivePathsLength);
    }

    /// <summary>
    /// The level has 5 pieces, so two are still waiting, and an entry accepted by mistake would
    /// place a fourth.
    /// </summary>
    [Fact]
    public void Entries_of_volumes_not_tagged_Path_stream_nothing()
    {
        var catalogue = GameFixture.Catalogue(3);
        catalogue.rounds[0].level_prefabs[0] = "1,2,3,4,0";
        using var f = new GameFixture(catalogue);
        f.StartUp();
        var gem = f.Pieces()[0].SelfAndDescendants().First(o => o.CompareTag(Tags.Gem));
        Initiator().OnTriggerEnter(gem);

        Assert.Equal(3, f.Pieces().Count);
        Assert.Equal(3, f.track.currentActivePathsLength);
    }

    /// <summary>
    /// Round 0 has 2 levels, so completing level 1 ends it. The change goes in steps: the counters
    /// are stored and the slider emptied while the unlock is pending, the unlock is through 0.3 s
    /// later, and the pieces stand after 0.5 s.
    /// </summary>
    [Fact]
    public void A_round_end_stores_the_counters_and_places_the_next_round_only_after_the_unlock()
    {
        var catalogue = GameFixture.Catalogue(2, 3, 3, 3, 3);
        using var f = new GameFixture(catalogue).Stored(round: 0, level: 1, currentLevel: 2, levelIndex: 1);
        f.StartUp();
        f.ui.slider.value = 100f;
        f.game.LoadNextLevel();
        // Stops as soon as the new round is stored, because the state checked next is gone 0.3 s
        // later.
        Assert.True(f.test.host.RunUntil(() => f.prefs.GetInt(PrefKeys.RoundNo) == 1, 60));

        Assert.Empty(f.Pieces());
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.LevelNo, -1));
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.Slider, -1));
        Assert.Equal(0f, f.ui.slider.value);
        Assert.Equal(1, f.shop.unlockingIndex);
        Assert.Equal(1, f.game.is_nextRound);
        Assert.Equal(1, f.game.is_nextLevel);
        Assert.Equal(1, DoOnMainThread.pendingCount);
        Assert.Equal(0, f.prefs.GetInt(PrefKeys.CubeIndex, -1));   // the default cube the shop selected at start-up
        // The cube's name is stored ahead of its index, which changes only when the unlock is
        // through.
        Assert.Equal(catalogue.rounds[0].name, f.prefs.GetString(PrefKeys.CubePrefab));

        f.test.Seconds(0.3);
        Assert.Empty(f.Pieces());
        Assert.Equal(1, f.prefs.GetInt(PrefKeys.CubeIndex, -1));
        Assert.Equal(-1, f.shop.unlockingIndex);
        Assert.Equal(0, f.game.is_nextRound);

        f.test.Seconds(0.2);
        Assert.Equal(catalogue.rounds[1].level_prefabs[0].Split(',').Select(int.Parse), f.PieceNumbers());
        Assert.Equal(catalogue.rounds[0].name, f.prefs.GetString(PrefKeys.CubePrefab));
    }

    /// <summary>
    /// Unlike at a round end, nothing is queued and both flags are already 0 when currentLevel
    /// becomes 2; just the pieces wait for their 0.4 s.
    /// </summary>
    [Fact]
    public void A_level_inside_a_round_is_set_up_in_the_same_frame_through_initializeGame_with_the_black_fade()
    {
        var catalogue = GameFixture.Catalogue(3, 3, 3, 3, 3);
        using var f = new GameFixture(catalogue);
        f.StartUp();
        f.test.Seconds(1.5);                                // the start-up fade is over
        Assert.False(f.ui.blackFG.activeSelf);
        // Switched off by hand, so finding the panel on again proves that the set-up has run.
        f.ui.homePanel.SetActive(false);
        f.game.LoadNextLevel();
        Assert.True(f.test.host.RunUntil(() => f.game.currentLevel == 2, 60));

        Assert.Equal(0, f.game.is_nextLevel);
        Assert.Equal(0, f.game.is_nextRound);
        Assert.True(f.ui.blackFG.activeSelf);
        Assert.True(f.ui.homePanel.activeSelf);
        Assert.Equal(catalogue.rounds[0].level_prefabs[1].Split(',').Select(int.Parse), f.game.currentLevelPaths);
        Assert.Equal(0, DoOnMainThread.pendingCount);
        Assert.Empty(f.Pieces());

        f.test.Seconds(0.4);
        // The whole list is compared, without Take(3), which holds as long as the fixture's level
        // has no more than three pieces.
        Assert.Equal(catalogue.rounds[0].level_prefabs[1].Split(',').Select(int.Parse), f.PieceNumbers());
    }

    /// <summary>
    /// Rising stops the stack dead: 0.5 upward clears all three components. A fast fall is replaced
    /// by stackDownFallSpeed straight down, so -3 becomes -5 or -7 and the sideways and forward
    /// speeds are dropped. Rest and slow falls are left alone; the rows put the limit between -2,
    /// which is kept, and -3, which is not.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f, 3.2f, 5f, 0f, 0f, 0f)]
    [InlineData(0.3f, -3f, 3.2f, 5f, 0f, -5f, 0f)]
    [InlineData(0.3f, -3f, 3.2f, 7f, 0f, -7f, 0f)]
    [InlineData(0.3f, -2f, 3.2f, 5f, 0.3f, -2f, 3.2f)]
    [InlineData(0.3f, -1.5f, 3.2f, 5f, 0.3f, -1.5f, 3.2f)]
    [InlineData(0.3f, 0f, 3.2f, 5f, 0.3f, 0f, 3.2f)]
    public void The_stack_never_rises_and_falls_fast_straight_down(float vx, float vy, float vz, float fallSpeed, float ex, float ey, float ez)
    {
        // The scene callback assigns it while the host is set up, before the velocity is written.
        RigidBody body = null!;
        using var host = new TemporaryHeadlessHost(scene =>
        {
            var o = new SceneObject("Stack");
            body = o.AddComponent<RigidBody>();
            o.AddComponent(new CollectibleInitiator { stackDownFallSpeed = fallSpeed });
            scene.Add(o);
        });
        body.velocity = new Vector3(vx, vy, vz);
        host.Frames(1);

        Assert.Equal(new Vector3(ex, ey, ez), body.velocity);
    }

    [Fact]
    public void Every_level_set_up_dresses_the_character_from_the_palettes_with_glasses_from_the_shorts_palette()
    {
        using var f = new GameFixture();
        f.StartUp();
        var shirts = new HashSet<Korvelle.Platform.Rendering.Color>();
        var glasses = new HashSet<Korvelle.Platform.Rendering.Color>();
        for (int i = 0; i < 60; i++)
        {
            f.track.setLevel();
            Assert.Contains(f.ui.tshirt_mat.color, f.ui.tshirtColor);
            Assert.Contains(f.ui.shorts_mat.color, f.ui.shortsColor);
            Assert.Contains(f.ui.glasses_mat.color, f.ui.shortsColor);
            shirts.Add(f.ui.tshirt_mat.color);
            glasses.Add(f.ui.glasses_mat.color);
        }
        // The palette checks above would also pass if one colour came up each time, so the counts
        // over 60 set-ups show that the draws vary.
        Assert.True(shirts.Count > 6);
        Assert.Equal(2, glasses.Count);
    }
}
