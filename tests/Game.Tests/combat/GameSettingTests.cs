/*
 * Exercises the settings singleton: what it holds after reading a bad record, how its notation
 * drives amount formatting, and how its three switches pass through a save file.
 * GameSetting.instance is shared by the tests, so the constructor and Dispose both reset it
 * through ISaveData.SetData, and a switch turned off in one test does not leak into the next.
 */
using System.Text.Json;

namespace Quenmarrow.Game.Tests;

public sealed class GameSettingTests : IDisposable
{
    private readonly GameWorld mWorld = new("settings-device", build: false);

    public GameSettingTests() => ((ISaveData)GameSetting.instance).SetData("");

    public void Dispose()
    {
        ((ISaveData)GameSetting.instance).SetData("");
        mWorld.Dispose();
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{}")]
    public void A_new_missing_or_damaged_record_has_every_switch_on(string stored)
    {
        // One switch is turned off first, so a SetData that ignored its input would leave it off
        // and fail.
        GameSetting.instance.MusicState = false;
        ((ISaveData)GameSetting.instance).SetData(stored);
        Assert.True(GameSetting.instance.MusicState);
        Assert.True(GameSetting.instance.SFXState);
        Assert.True(GameSetting.instance.VibrateState);
    }

    [Fact]
    public void Amounts_are_written_in_the_players_notation()
    {
        var amount = new BigInteger(1.5f, 15);
        string suffix = amount.ToDisplayString(eNumberNotation.Suffix);
        string scientific = amount.ToDisplayString(eNumberNotation.Scientific);
        // The two notations must differ for this amount, or the equalities below could not tell
        // which one was used.
        Assert.NotEqual(suffix, scientific);
        Assert.Equal(suffix, amount.ToDisplayString());
        GameSetting.instance.Notation = eNumberNotation.Scientific;
        // The same amount now gives other text, so the notation is read at the call and not fixed
        // when the amount is made.
        Assert.Equal(scientific, amount.ToDisplayString());
        GameSetting.instance.Notation = eNumberNotation.Suffix;
        Assert.Equal(suffix, amount.ToDisplayString());
    }

    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void The_switches_survive_a_save_and_a_load_under_the_setting_key(bool sfx, bool music, bool vibrate)
    {
        ISaveData owner = GameSetting.instance;
        var setting = GameSetting.instance;
        owner.RegisterSaveData();
        setting.SFXState = sfx;
        setting.MusicState = music;
        setting.VibrateState = vibrate;
        SaveGameManager.instance.Save(true, true);

        // The mandatory file holds the record under "setting", one member per field.
        Assert.True(SaveGameManager.instance.LoadFromFile(SaveGameManager.MANDATORY_SAVE_NAME, out var plain, true));
        Assert.True(SaveGameManager.TryDecode(plain, out var stored));
        // These member names are the stored format and differ from the property names: SFXState is
        // kept as SoundFXEnable.
        using (var doc = JsonDocument.Parse(stored["setting"]!))
        {
            Assert.Equal(sfx, doc.RootElement.GetProperty("SoundFXEnable").GetBoolean());
            Assert.Equal(music, doc.RootElement.GetProperty("MusicEnable").GetBoolean());
            Assert.Equal(vibrate, doc.RootElement.GetProperty("VibrateEnable").GetBoolean());
        }

        // Memory is reset before loading. Otherwise the values set above would still be there and
        // the last asserts would pass even if Load did nothing.
        owner.SetData("");
        SaveGameManager.instance.Load(true, true);
        Assert.Equal(sfx, setting.SFXState);
        Assert.Equal(music, setting.MusicState);
        Assert.Equal(vibrate, setting.VibrateState);
    }
}
