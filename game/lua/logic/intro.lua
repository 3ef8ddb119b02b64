-- The intro movie over the title screen on the first start (a click skips it), then the title music:
-- three tracks in a loop, under the player's music switch.
local intro = {}

local MUSIC = "Audio/Music/title_1.ogg|Audio/Music/title_2.ogg|Audio/Music/title_3.ogg"
local SEEN = "INTRO_SEEN"

local function music()
    local audio = LuaHelper.GetAudioManager()
    if audio ~= nil then audio:PlayMusicSet(MUSIC) end
end

function intro.play()
    if Preferences.GetInt(SEEN, 0) == 1 then
        music()
        return
    end
    Util.PlayMovie("intro.mp4", function()
        Preferences.SetInt(SEEN, 1)
        Util.Log("intro finished")
        music()
    end)
end

return intro
