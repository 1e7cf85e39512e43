/*
 * Checks the path helpers of NavMeshPathFinder: turning a distance into a point on the corners,
 * turning a position back into a distance, and finding a path to a target off the surface. The
 * first two are plain functions tested on an L-shaped path; the last needs a rig with a built
 * surface.
 */
using Engine;
using Game.Enemy;

namespace Content.Tests.Enemies;

public sealed class EnemyPathTests
{
    /// <summary>
    /// The legs measure 10 m and 4 m. Distance 12 uses up the first and goes 2 m into the second,
    /// giving (10, 0, 2); 25 exceeds the total of 14 and stays at the end, and -3 stays at the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 0f, 0f)]
    [InlineData(25f, 10f, 0f, 4f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-3f, 0f, 0f, 0f)]
    [InlineData(12f, 10f, 0f, 2f)]
    public void A_point_along_the_corners_is_walked_from_the_first_and_held_at_the_last(float distance, float x, float y, float z)
    {
        Vector3[] corners = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 4)];
        Assert.Equal(new Vector3(x, y, z), NavMeshPathFinder.PointAtDistance(corners, distance, new Vector3(99)));
        // A single corner is returned for any of these distances, and an empty path gives the
        // fallback point.
        Assert.Equal(new Vector3(7, 0, 7), NavMeshPathFinder.PointAtDistance([new(7, 0, 7)], distance, new Vector3(99)));
        Assert.Equal(new Vector3(99), NavMeshPathFinder.PointAtDistance([], distance, new Vector3(99)));
    }

    [Fact]
    public void The_distance_along_a_path_is_that_of_its_point_nearest_to_the_car_seen_from_above()
    {
        Vector3[] corners = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 4)];
        Assert.Equal(3f, NavMeshPathFinder.DistanceAlong(corners, new Vector3(3, 5, -1)), 4);
        // The nearest point is (10, 0, 2) on the second leg, so the distance is 10 + 2 = 12.
        Assert.Equal(12f, NavMeshPathFinder.DistanceAlong(corners, new Vector3(13, 0, 2)), 4);
        Assert.Equal(0f, NavMeshPathFinder.DistanceAlong(corners, new Vector3(-8, 0, 0)), 4);
        Assert.Equal(14f, NavMeshPathFinder.DistanceAlong(corners, new Vector3(10, 0, 30)), 4);
    }

    [Theory]
    [InlineData(50f, true)]
    [InlineData(150f, false)]
    public void A_target_off_the_surface_is_moved_onto_it_when_near_enough(float offSurface, bool found)
    {
        using var rig = new EnemyRig();
        var enemy = rig.Enemy(new Vector3(0, 0.2f, 40));
        var finder = enemy.NavMeshPathFinder!;
        var target = new GameObject("Far").transform;
        // The yard's surface ends 2 m inside its north wall.
        target.position = new Vector3(0, 0, EnemyRig.Half - EnemyRig.AgentRadius + offSurface);
        finder.SetTarget(target);
        var path = finder.CreatePathToTarget();
        Assert.Equal(found, path.status == NavMeshPathStatus.PathComplete);
        Assert.Equal(found, finder.Corners.Count >= 2);
        Assert.Equal(found ? 0 : 1, rig.Host.Count("Путь не найден."));
        if (found) Assert.InRange(finder.Corners[^1].Z, 75f, 79f);
    }
}
