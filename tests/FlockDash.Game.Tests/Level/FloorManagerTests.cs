/*
 * Exercises the floor streamer through FloorFixture: the ring of ground tiles around the camera,
 * the block slots filled to the right of the view, the removal of blocks and the start of a run.
 * Tests drive it with MoveCameraTo, which reports a rightward move to the floor and then runs one
 * frame, so blocks appear step by step. Slots are filled only after PCGEnabled has been sent, so
 * tests that need blocks send it first. PCGDisabled stops the filling, and the floor answers with
 * PCGCleared once no block is left.
 */
using FlockDash.Game.Core;
using FlockDash.Game.Level;

namespace FlockDash.Game.Tests.Level;

public class FloorManagerTests
{
    /// <summary>
    /// The two pairs cover a slot after an empty one and a slot after a block of the same type, so
    /// with a chance of 100 the tests can count on a block in each ground slot.
    /// </summary>
    private static DifficultySetup EveryGroundSlot(EBlockType type = EBlockType.SingleBlock) => RoadFixture.Level(new[] { 100f },
        ground: new[] { (EBlockType.Empty, type), (type, type) });

    /// <summary>
    /// With both chances at 0 the slots stay empty even when generation is on, so tile and edge
    /// checks are not disturbed by blocks.
    /// </summary>
    private static DifficultySetup NothingEver() => RoadFixture.Level(new[] { 0f }, groundDefault: 0f);

    [Fact]
    public void TheFloor_IsARingOfSixteenNamedTiles_AroundTheCamera_WithOneSpecialTile()
    {
        using var f = new FloorFixture(NothingEver());
        var tiles = f.Floor.FloorTiles;
        Assert.Equal(FloorManager.NUM_FLOOR_TILES, tiles.Count);
        Assert.Equal(4f, f.Floor.m_SpriteWidth);
        var names = tiles.Select(t => t.SceneObject.Name).OrderBy(n => n).ToArray();
        // The ring's order need not be the name order, so the names are sorted first. The
        // two-digit padding makes the text sort agree with the numbers: Tile_02 comes before
        // Tile_10.
        Assert.Equal(Enumerable.Range(0, 16).Select(i => $"Tile_{i:00}"), names);
        Assert.All(tiles, t => Assert.Equal("RootFloorGO", t.Transform.Parent!.SceneObject.Name));
        for (int i = 1; i < tiles.Count; i++) Assert.Equal(4f, tiles[i].Transform.Position.X - tiles[i - 1].Transform.Position.X, 3);
        Assert.Equal(-1.5f, tiles[0].Transform.Position.Y, 3);
        Assert.Equal(0f, f.Floor.m_CurrentFloorTile!.Transform.Position.X, 3);
        Assert.Equal(1, tiles.Count(t => t.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Name == "floor_tile_special"));
        // The slot edge starts at the right edge of the view, so the first block can only be
        // placed beyond what the player sees.
        Assert.Equal(f.ViewRight, f.Floor.m_fPreviousBlockRightEdge, 3);
    }

    [Fact]
    public void TilesFollowTheCamera_OneAtATime_AndTheSpecialTileComesRoundEverySixteen()
    {
        using var f = new FloorFixture(NothingEver());
        var special = f.Floor.FloorTiles.First(t => t.SceneObject.GetComponent<SpriteRenderer>()!.Sprite!.Name == "floor_tile_special");
        float specialX = special.Transform.Position.X;
        // Steps of 0.25 are far smaller than a 4 unit tile, so the camera never skips a tile and
        // the ring is checked at each stage of its shift.
        for (float x = 0.25f; x <= 140f; x += 0.25f)
        {
            f.MoveCameraTo(x);
            int index = f.Floor.FloorTiles.ToList().IndexOf(f.Floor.m_CurrentFloorTile!);
            // The camera's tile has to stay near the middle of the 16, which leaves at least six
            // tiles on either side of it.
            Assert.InRange(index, 6, 9);
            Assert.True(Math.Abs(f.Floor.m_CurrentFloorTile!.Transform.Position.X - x) <= 4f);
        }
        var first = f.Floor.FloorTiles[0].Transform.Position.X;
        var last = f.Floor.FloorTiles[^1].Transform.Position.X;
        // Six tiles of 4 units are 24, so at x = 140 the ring must reach from 116 or less to 164
        // or more.
        Assert.True(first <= 140f - 6f * 4f && last >= 140f + 6f * 4f, $"tiles span {first}..{last}");
        // A recycled tile jumps by the whole ring, 16 * 4 = 64 units, so the special tile's total
        // shift is a multiple of 64.
        Assert.Equal(0f, (special.Transform.Position.X - specialX) % 64f, 3);
        Assert.True(special.Transform.Position.X > specialX);

        // and back to the left
        for (float x = 140f; x >= 100f; x -= 0.5f) f.MoveCameraTo(x);
        Assert.Equal(8, f.Floor.FloorTiles.ToList().IndexOf(f.Floor.m_CurrentFloorTile!));
    }

    [Fact]
    public void ACameraThatJumpsFar_FillsOneGroundAndOneMidAirSlotPerFrame()
    {
        var level = RoadFixture.Level(new[] { 100f }, midAirPct: new[] { 100f },
            ground: new[] { (EBlockType.Empty, EBlockType.SingleBlock), (EBlockType.SingleBlock, EBlockType.SingleBlock) });
        using var f = new FloorFixture(level);
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        // Set by hand so that the mid-air slot is open in this frame, without waiting for the
        // generator to start such a section.
        f.Generator.m_bIsMidAirSection = true;

        f.MoveCameraTo(100f);
        // The jump covers room for many blocks, yet one frame may add only one block of each kind.
        // The height of 2 tells them apart, as mid-air blocks are placed around 2.4.
        Assert.Equal(2, f.Floor.BlockList.Count);
        var ground = f.Floor.BlockList.Single(b => b.Transform.Position.Y < 2f);
        var midAir = f.Floor.BlockList.Single(b => b.Transform.Position.Y > 2f);
        float gap = f.Road.Stats.m_GapBetweenBlocks;
        // never inside the view: one gap right of its right edge at least
        Assert.Equal(f.ViewRight + gap, ground.Transform.Position.X - ground.SpriteWidthOverTwo, 3);
        Assert.Equal(f.ViewRight + f.Road.Stats.m_GapBetweenMidAirBlocks, midAir.Transform.Position.X - midAir.SpriteWidthOverTwo, 3);

        // chained: when the view's edge reaches the block's right edge, the next slot starts one gap after it
        float x = 100f;
        while (f.Floor.BlockList.Count(b => b.Transform.Position.Y < 2f) == 1) f.MoveCameraTo(x += 0.1f);
        var next = f.Floor.BlockList[^1];
        // The camera moves in steps of 0.1, so the view's edge can overshoot the old block's edge
        // by up to one step before the next slot is filled. The small extra term absorbs float
        // rounding.
        Assert.InRange(next.Transform.Position.X - next.SpriteWidthOverTwo - (ground.GetRightHandEdgePositionX() + gap), 0f, 0.1f + 1e-3f);
    }

    [Fact]
    public void ACameraThatDoesNotMoveRight_FillsNoSlot()
    {
        using var f = new FloorFixture(EveryGroundSlot());
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        f.MoveCameraTo(20f);
        int placed = f.Floor.BlockList.Count;
        // The fixture calls OnCameraPositionChanged only when x grows, so neither this move nor
        // the one to 19 reaches the floor. What remains under test is that its own frame updates
        // place nothing.
        f.MoveCameraTo(20f);
        f.MoveCameraTo(19f);
        f.Step(10);
        Assert.Equal(placed, f.Floor.BlockList.Count);
    }

    [Fact]
    public void WhileGenerationIsOff_TheSlotEdgesStayPut_AndGenerationResumesRightOfTheCamera()
    {
        using var f = new FloorFixture(EveryGroundSlot());
        float edge = f.Floor.m_fPreviousBlockRightEdge;
        for (float x = 1f; x <= 30f; x += 1f) f.MoveCameraTo(x);
        Assert.Empty(f.Floor.BlockList);
        // The view has moved on by 30 units while this edge stood still, so it is now far behind
        // the camera.
        Assert.Equal(edge, f.Floor.m_fPreviousBlockRightEdge);

        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        f.MoveCameraTo(30.5f);
        var block = Assert.Single(f.Floor.BlockList);
        // Counting from the stale edge would have put the block inside or behind the view. The
        // expected place is measured from the current view edge instead.
        Assert.Equal(f.ViewRight + f.Road.Stats.m_GapBetweenBlocks, block.Transform.Position.X - block.SpriteWidthOverTwo, 3);
    }

    [Fact]
    public void AnEmptySlot_MovesTheGroundEdgeOnByOneGap()
    {
        using var f = new FloorFixture(NothingEver());
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        float edge = f.Floor.m_fPreviousBlockRightEdge;
        f.MoveCameraTo(0.1f);
        // The view moved by 0.1 as well, but the new edge is counted from the old slot edge: the
        // result is edge + gap, not edge + 0.1 + gap.
        Assert.Equal(edge + f.Road.Stats.m_GapBetweenBlocks, f.Floor.m_fPreviousBlockRightEdge, 4);
    }

    [Fact]
    public void ABlockRemovedBeforeItWasSeen_ReportsNothing()
    {
        using var f = new FloorFixture(EveryGroundSlot());
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        f.MoveCameraTo(0.1f);
        var block = Assert.Single(f.Floor.BlockList);
        // The block starts one gap beyond the view, so a camera move of 0.1 does not bring it into
        // sight. The test depends on this, because PCGDisabled takes away at once only blocks that
        // are off screen.
        Assert.True(block.IsOffScreen());
        EventManager.SendGameEvent(EGameEventId.PCGDisabled); // still ahead of the view, so it goes at once
        Assert.Empty(f.Floor.BlockList);
        Assert.Contains((Obstacle)block, f.Pools.IdleObstacles);

        // These frames give a late visibility report time to arrive after the block is already
        // idle in its pool.
        f.Step(30);
        // a "gone" report would have marked it removable and given it back a second time
        Assert.False(block.IsRemovable);
        Assert.Equal(0, f.DoubleReturns);
    }

    [Fact]
    public void ABlock_ReportsThatItCameOnScreen_ThenThatItLeft_OnceEach()
    {
        using var f = new FloorFixture(EveryGroundSlot());
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        f.MoveCameraTo(0.1f);
        var block = f.Floor.BlockList.Single();
        // Turning generation off and on drops the unseen first block, so the block followed below
        // is one placed after a restart.
        EventManager.SendGameEvent(EGameEventId.PCGDisabled);
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        float x = 0.1f;
        while (f.Floor.BlockList.Count == 0) f.MoveCameraTo(x += 0.1f);
        var seen = f.Floor.BlockList.Single();
        // the visible report clears the removable mark and the gone report sets it: start it set
        seen.IsRemovable = true;

        var marks = new List<bool> { seen.IsRemovable };
        // Only changes of the mark are stored, read after each frame, including the frame that
        // parks the block. The loop ends when the block goes inactive, and the limit of 200 stops
        // it if that never happens.
        while (seen.SceneObject.ActiveSelf && x < 200f)
        {
            f.MoveCameraTo(x += 0.1f);
            if (marks[^1] != seen.IsRemovable) marks.Add(seen.IsRemovable);
        }
        Assert.Equal(new[] { true, false, true }, marks);
        Assert.DoesNotContain(seen, f.Floor.BlockList);
        Assert.Contains((Obstacle)seen, f.Pools.IdleObstacles);
        f.Step(30);
        Assert.Equal(0, f.DoubleReturns);
        Assert.NotNull(block);
    }

    [Fact]
    public void PCGDisabled_WithNoBlockLeft_AnswersPCGClearedAtOnce()
    {
        using var f = new FloorFixture(NothingEver());
        // The whole event list is compared below, so this also shows that the fixture's first
        // frame sent no event of its own.
        EventManager.SendGameEvent(EGameEventId.PCGDisabled);
        // sent from inside the delivery of PCGDisabled, so this listener hears it first
        Assert.Equal(new[] { EGameEventId.PCGCleared, EGameEventId.PCGDisabled }, f.Events);
        Assert.False(f.Floor.m_bNotifyOnPCGClear);
    }

    [Fact]
    public void PCGDisabled_RemovesBlocksAheadAtOnce_AndAnswersOnlyAfterTheLastBlockOnScreenHasGone()
    {
        using var f = new FloorFixture(EveryGroundSlot());
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        // Six blocks are more than the view holds ahead of time, so the list has both visible
        // blocks and at least one still to come. The two asserts after the split confirm that
        // before the test goes on.
        float x = 0f;
        while (f.Floor.BlockList.Count < 6) f.MoveCameraTo(x += 0.5f);
        var onScreen = f.Floor.BlockList.Where(b => !b.IsOffScreen()).ToList();
        Assert.NotEmpty(onScreen);
        Assert.Contains(f.Floor.BlockList, b => b.IsOffScreen());

        EventManager.SendGameEvent(EGameEventId.PCGDisabled);
        // The comparison includes order: the visible blocks must stay in the list just as they
        // were, with only the ones ahead taken out.
        Assert.Equal(onScreen, f.Floor.BlockList);
        Assert.Equal(0, f.Count(EGameEventId.PCGCleared));
        // The answer is owed but held back. This flag stays set until the list runs empty, which
        // is when PCGCleared is sent.
        Assert.True(f.Floor.m_bNotifyOnPCGClear);

        while (f.Floor.BlockList.Count > 1) f.MoveCameraTo(x += 0.25f);
        Assert.Equal(0, f.Count(EGameEventId.PCGCleared));
        while (f.Floor.BlockList.Count > 0 && x < 400f) f.MoveCameraTo(x += 0.25f);
        Assert.Equal(1, f.Count(EGameEventId.PCGCleared));
        // Further frames with an empty list must not send the answer again.
        f.Step(10);
        Assert.Equal(1, f.Count(EGameEventId.PCGCleared));
    }

    [Fact]
    public void ObstaclesSwitchedOff_GoToTheZombieLayer_ExceptDestroyedOnes_AndComeBack()
    {
        using var f = new FloorFixture(EveryGroundSlot());
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        float x = 0f;
        while (f.Floor.BlockList.Count < 3) f.MoveCameraTo(x += 0.5f);
        var destroyed = f.Pools.ActiveObstacles[0];
        // Marked by hand as an obstacle the player has already smashed. It is the first active
        // one, which is why the checks below skip one entry.
        destroyed.SceneObject.Layer = LayerMask.NameToLayer("DestroyedObject");

        f.Floor.DisableObstacles();
        Assert.False(f.Floor.IsObstaclesEnabled);
        Assert.All(f.Pools.ActiveObstacles.Skip(1), o => Assert.Equal(LayerMask.NameToLayer("Zombie"), o.SceneObject.Layer));
        Assert.Equal(LayerMask.NameToLayer("DestroyedObject"), destroyed.SceneObject.Layer);

        f.Floor.EnableObstacles();
        Assert.All(f.Pools.ActiveObstacles.Skip(1), o => Assert.Equal(LayerMask.NameToLayer("Obstacle"), o.SceneObject.Layer));
        // Enabling must leave this layer alone too, or a smashed obstacle would count as a solid
        // one again.
        Assert.Equal(LayerMask.NameToLayer("DestroyedObject"), destroyed.SceneObject.Layer);
    }

    [Fact]
    public void AnObstaclePlacedWhileTheObstaclesAreSwitchedOff_IsSwitchedOffToo()
    {
        using var f = new FloorFixture(EveryGroundSlot());
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        // Switched off before any block exists, so each obstacle has to pick up the state when it
        // is placed, not from the DisableObstacles call.
        f.Floor.DisableObstacles();
        float x = 0f;
        while (f.Floor.BlockList.Count < 2) f.MoveCameraTo(x += 0.5f);
        Assert.All(f.Pools.ActiveObstacles, o => Assert.Equal(LayerMask.NameToLayer("Zombie"), o.SceneObject.Layer));
        f.Floor.EnableObstacles();
        Assert.All(f.Pools.ActiveObstacles, o => Assert.Equal(LayerMask.NameToLayer("Obstacle"), o.SceneObject.Layer));
    }

    [Fact]
    public void RemoveAllBlocks_ParksEveryBlock_OnScreenOrNot()
    {
        using var f = new FloorFixture(EveryGroundSlot());
        EventManager.SendGameEvent(EGameEventId.PCGEnabled);
        float x = 0f;
        while (f.Floor.BlockList.Count < 4) f.MoveCameraTo(x += 0.5f);
        // Unlike PCGDisabled, this does not wait for visible blocks to scroll out, so both the
        // floor's list and the pool's active list are empty straight away.
        f.Floor.RemoveAllBlocks();
        Assert.Empty(f.Floor.BlockList);
        Assert.Empty(f.Pools.ActiveObstacles);
    }
}

/// <summary>
/// Covers BeginStartSequence: where the building and the van are put, whether the camera pans, and
/// that slot edges and obstacle state are reset for the new run.
/// </summary>
public class FloorStartSequenceTests
{
    /// <summary>
    /// Builds the floor plus the objects a start needs. The building begins inactive and at z = 2,
    /// so tests can see that it gets switched on and keeps its depth, and the van begins at x = -3
    /// to make its shift measurable. The caller must dispose F.
    /// </summary>
    private static (FloorFixture F, FlockDash.Game.Chaser.ContainmentController Building, FlockDash.Game.Camera.CameraTarget Target, SceneObject Van) Scene(DifficultySetup? level = null)
    {
        var f = new FloorFixture(level ?? RoadFixture.Level(new[] { 0f }, groundDefault: 0f));
        var building = new SceneObject("ContainmentFacility").AddComponent<FlockDash.Game.Chaser.ContainmentController>();
        building.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        building.SceneObject.SetActive(false);
        f.Floor.m_ContainmentFacility = building;
        var target = new SceneObject("CameraTarget").AddComponent<FlockDash.Game.Camera.CameraTarget>();
        target.m_ContainmentFacility = building;
        f.Game.m_CameraTarget = target;
        var van = new SceneObject("Gorvin");
        van.Transform.Position = new Vector3(-3f, 0.5f, 0f);
        return (f, building, target, van);
    }

    [Fact]
    public void AFreshStart_PutsTheBuildingTwoTilesLeftOfTheCamerasTile_AndTheVanBesideIt()
    {
        var (f, building, target, van) = Scene();
        using (f)
        {
            // Moving away from x = 0 first makes the building's place depend on the camera's tile
            // and not on the world origin.
            for (float x = 0.5f; x < 30f; x += 0.5f) f.MoveCameraTo(x);
            var tiles = f.Floor.FloorTiles.ToList();
            var tile = tiles[tiles.IndexOf(f.Floor.m_CurrentFloorTile!) - 2];
            var expected = tile.Transform.Position;
            float roadTop = tile.SceneObject.GetComponent<BoxCollider2D>()!.Bounds.Max.Y;

            f.Floor.BeginStartSequence(true, van);

            Assert.True(target.IsTrackingBackward); // the camera pans back to the building
            Assert.True(building.SceneObject.ActiveSelf);
            // on the tile's top, the road's surface, not at the tile's middle inside the ground
            Assert.True(roadTop > expected.Y);
            Assert.Equal(new Vector3(expected.X, roadTop, 2f), building.Transform.LocalPosition);
            // The van keeps its own offset and is shifted by the tile's x: with the tile at 20 it
            // would stand at -3 + 20 = 17.
            Assert.Equal(-3f + expected.X, van.Transform.Position.X, 3);
            Assert.Equal(f.ViewRight, f.Floor.m_fPreviousBlockRightEdge, 3);
            Assert.Equal(f.ViewRight, f.Floor.m_fPreviousMidAirBlockRightEdge, 3);
        }
    }

    [Fact]
    public void AContinuedRun_StartsAfterTheOffer_WithTheBuildingAtXOne()
    {
        var (f, building, target, van) = Scene();
        using (f)
        {
            f.Game.m_bIsGameRestartWithContinue = true;
            // The pan is requested before the start, as it would be while the offer is shown, so
            // the start has to leave the camera not tracking backward.
            target.AutoPanToContainmentFacility();
            f.Floor.BeginStartSequence(false, van);
            Assert.False(target.IsTrackingBackward); // straight on after the offer, no pan
            // The camera's tile is at 0 here, so the fresh-start rule would give 0 - 2 * 4 = -8. A
            // continued run uses the fixed x of 1 instead.
            Assert.Equal(1f, building.Transform.Position.X, 3);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunThatEndedWithTheObstaclesSwitchedOff_LeavesTheNextRunsObstaclesCounting(bool clearedFirst)
    {
        // The fixture's default level places nothing, so this test passes one that fills the
        // ground slots.
        var level = RoadFixture.Level(new[] { 100f }, ground: new[] { (EBlockType.Empty, EBlockType.SingleBlock), (EBlockType.SingleBlock, EBlockType.SingleBlock) });
        var (f, _, _, van) = Scene(level);
        using (f)
        {
            int obstacle = LayerMask.NameToLayer("Obstacle");
            EventManager.SendGameEvent(EGameEventId.PCGEnabled);
            float x = 0f;
            while (f.Floor.BlockList.Count < 2) f.MoveCameraTo(x += 0.5f);
            // the hit that cost the last sheep switched them off, and the run ended before the arm came back
            f.Floor.DisableObstacles();

            // the end of the run clears the road (then a new run starts), or a new run starts with blocks still out
            if (clearedFirst)
            {
                f.Floor.RemoveAllBlocks();
                Assert.True(f.Floor.IsObstaclesEnabled);
            }
            // On the path without a clear, this call alone has to switch the obstacles back on,
            // including those still standing on the road.
            f.Floor.BeginStartSequence(true, van);
            Assert.True(f.Floor.IsObstaclesEnabled);
            Assert.All(f.Pools.ActiveObstacles, o => Assert.Equal(obstacle, o.SceneObject.Layer));

            // After a cleared road the check above may run over an empty list and prove nothing.
            // Waiting for two more obstacles makes sure that newly placed ones get the normal
            // layer as well.
            int before = f.Pools.ActiveObstacles.Count;
            while (f.Pools.ActiveObstacles.Count < before + 2) f.MoveCameraTo(x += 0.5f);
            Assert.All(f.Pools.ActiveObstacles, o => Assert.Equal(obstacle, o.SceneObject.Layer));
        }
    }
}
