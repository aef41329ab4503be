using TiltRoom.Platform;

/// <summary>What a pilot looks up on the stage it plays: the character, the stage it stands on, its loose obstacles.</summary>
internal sealed class StageCast(GameEngine engine)
{
    private SceneObject? _player;
    private bool _scanned;

    /// <summary>The stage's obstacles, gathered once the character is first found on it.</summary>
    public List<SceneObject> Obstacles { get; } = [];

    /// <summary>The character and its stage; false while there is none.</summary>
    public bool TryFind(out SceneObject player, out SceneObject stage)
    {
        // Looked up by name only when the character is new: a search of every object each frame was a tenth of the bot's own cost.
        if (_player is null || _player.IsDestroyed || !_player.ActiveInHierarchy)
        {
            _player = engine.Find("Player");
        }
        player = _player!;
        stage = _player?.Parent!;
        if (_player is null || stage is null)
        {
            return false;
        }
        // Once: a stage without obstacles would otherwise be scanned every frame.
        if (!_scanned)
        {
            _scanned = true;
            foreach (var child in stage.Transform.Children)
            {
                if (child.SceneObject.Tag == "Obstacle")
                {
                    Obstacles.Add(child.SceneObject);
                }
            }
        }
        return true;
    }
}
