using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Lays the blast's scorch on the ground under it (it stays where it is when nothing is close below).</summary>
public sealed class BlastScorch : Behaviour
{
    public Transform? scorch;

    /// <summary>How far below the blast the ground may be for a scorch, metres.</summary>
    const float Reach = 4f;

    protected override void Start()
    {
        if (scorch is null) return;
        if (World.Physics.Raycast(Transform.Position + Vector3.UnitY * 0.2f, -Vector3.UnitY, out var hit, Reach, Layers.Mask(Layers.Default), true))
        {
            scorch.Position = hit.Point + hit.Normal * 0.03f;
            scorch.Rotation = GameMath.FromToRotation(Vector3.UnitY, hit.Normal);
        }
        else scorch.GameObject.SetActive(false);
    }
}
