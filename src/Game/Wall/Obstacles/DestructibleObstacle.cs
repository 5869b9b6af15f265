/*
 * Swaps a whole model for loose physics cells when Blast is called. OnCreate finds the collider
 * and the cells beforehand, so Blast only has to switch objects, push the cells and start their
 * shrinking. CleanUp then removes the whole obstacle after a delay.
 */
using Platform.Physics;
using Platform.Tweening;

namespace Obstacles;

/// <summary>A block that bursts into flying, shrinking cells the first time the climber hits it.</summary>
public class DestructibleObstacle : Component
{
    public float explosionPower = 30f;
    public SceneObject? MainModel;
    public SceneObject? CellsContainer;

    private readonly List<PhysicsBody> _cells = new();
    private Collider? _collider;
    private bool _activated;

    public bool IsActivated => _activated;

    public IReadOnlyList<PhysicsBody> Cells => _cells;

    protected override void OnCreate()
    {
        _collider = GetComponentInChildren<Collider>(includeInactive: true);
        if (CellsContainer is not null)
        {
            CollectCells(CellsContainer);
        }
    }

    // The container itself waits hidden until the burst; the cells are the bodies below it that are switched on.
    private void CollectCells(SceneObject obj)
    {
        obj.GetComponents(_cells);
        foreach (var child in obj.Transform.Children)
        {
            // Tests the child's own switch, which can be on even though the container above it is
            // hidden.
            if (child.SceneObject.ActiveSelf)
            {
                CollectCells(child.SceneObject);
            }
        }
    }

    public void Blast()
    {
        if (_activated)
        {
            return;
        }

        _collider?.SceneObject.SetActive(false);
        _activated = true;
        MainModel?.SetActive(false);
        CellsContainer?.SetActive(true);
        // The cells are collected only from an assigned CellsContainer, so without one the list is
        // empty and the loop body never reads the null.
        foreach (var cell in _cells)
        {
            var centre = CellsContainer!.Transform.Position;
            // With explosionPower at 30, this pushes with 300 from half a unit below the centre,
            // and the next call with 600 from half a unit above, both with a radius of 3.
            cell.AddExplosionForce(explosionPower * 10f, centre - new Vector3(0f, 0.5f, 0f), 3f);
            cell.AddExplosionForce(explosionPower * 20f, centre + new Vector3(0f, 0.5f, 0f), 3f);
            cell.Transform.TweenScale(new Vector3(0.1f), 0.8f).SetEase(Ease.InCubic).SetClock(TweenClock.PhysicsStep);
        }

        // Waits 0.3 seconds longer than the 0.8-second shrink, so the cells reach their small size
        // before they go.
        RunAfter(1.1f, this, static obstacle => obstacle.CleanUp());
    }

    private void CleanUp()
    {
        foreach (var cell in _cells)
        {
            cell.SceneObject.KillTweens();
        }

        World.Destroy(SceneObject);
    }
}
