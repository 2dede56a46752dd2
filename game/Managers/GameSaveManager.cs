using Assets.Common.Scripts.Managers;
using Assets.Common.Scripts.Messaging;
using Assets.Scripts.Components.System;
using Assets.Scripts.Models;

namespace Assets.Scripts.Managers;

/// <summary>The game's progress store; always delivers a state, a fresh one when none is stored.</summary>
public sealed class GameSaveManager : GpgCloudSaveSystem<GameState>
{
    private readonly ResourcesContextComponent resourceContext;

    public GameSaveManager(ResourcesContextComponent resourceContext, MessagingHub messagingHub)
        : base(messagingHub)
    {
        this.resourceContext = resourceContext;
    }

    public override void Load(Action<GameState?> callback) => base.Load(state => callback(state ?? GetDefaultState()));

    /// <summary>Empty track list, no gems, no score, no version, and the zero instant as the save date.</summary>
    public static GameState GetDefaultState() => new();
}
