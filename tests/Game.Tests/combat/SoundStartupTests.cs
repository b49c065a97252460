/*
 * Checks when music begins in a complete game: at start-up from a saved level above 0 with music
 * on, at the first level-up, or when the player switches it on later. Store writes a save into the
 * world's directory and has to run before StartGame, which builds the game and steps one frame.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>The music and the settings record in the game's start-up and level-up.</summary>
public sealed class SoundStartupTests : IDisposable
{
    private const string Device = "sound-startup";
    private readonly GameWorld mWorld = new(Device, build: false);

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// The cast fails if GameWorld ever supplies another kind of audio device.
    /// </summary>
    private SilentAudio Audio => (SilentAudio)mWorld.Services.Audio;

    /// <summary>
    /// Passes ready-made JSON to the save manager as if a game object had supplied it. It is only
    /// ever saved here, so loading and registering do nothing.
    /// </summary>
    private sealed class RawRecord(string json) : ISaveData
    {
        public object GetData() => System.Text.Json.JsonDocument.Parse(json).RootElement;
        public void SetData(string data) { }
        public void RegisterSaveData() { }
    }

    private void Store(int level, bool music)
    {
        // Directory and device name match those of mWorld, so that the game finds this save.
        var store = new SaveGameManager(mWorld.DataDir, Device);
        store.RegisterMandatoryData(GameManager.SAVE_KEY, new RawRecord("{\"StatLevel\":[],\"SoftCurrency\":{\"e\":0,\"m\":0},\"HardCurrency\":0,\"KnivesLevel\":[1],\"GameLevel\":" + level + "}"));
        store.RegisterMandatoryData(GameSetting.SAVE_KEY, new RawRecord("{\"MusicEnable\":" + (music ? "true" : "false") + "}"));
        store.Save(true, false);
    }

    private void StartGame()
    {
        GameBootstrap.Build(mWorld.Scene, isShowLog: false);
        mWorld.Host.Step();
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(7, true, true)]
    [InlineData(7, false, false)]
    public void The_music_starts_at_start_up_past_the_first_level_when_switched_on(int level, bool musicOn, bool plays)
    {
        Store(level, musicOn);
        StartGame();
        Assert.Equal(musicOn, GameSetting.instance.MusicState);
        Assert.Equal(plays ? "Sounds/Music/BOSS" : null, Audio.CurrentMusic?.Name);
    }

    [Fact]
    public void Reaching_the_second_level_starts_the_music()
    {
        // No save is stored, so the game begins at the first level, where the music is silent.
        StartGame();
        Assert.Null(Audio.CurrentMusic);
        GameManager.instance.LevelUp();
        Assert.Equal("Sounds/Music/BOSS", Audio.CurrentMusic?.Name);
    }

    [Fact]
    public void A_player_who_turned_music_off_at_level_one_can_turn_it_back_on()
    {
        Store(3, music: false);
        StartGame();
        Assert.Null(Audio.CurrentMusic);
        SoundManager.instance.SetMusicState(true);
        Assert.Equal("Sounds/Music/BOSS", Audio.CurrentMusic?.Name);
    }
}
