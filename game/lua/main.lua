-- Entry script: the shell runs this file, then calls main(); pause() and resume() follow the application.

function main()
    Util.Log("main.lua is running")
    require "logic.lang_mgr"
    local login = require "logic.login"
    local items = require "database.item"
    require("logic.world").show()
    login.show(items)
    require("logic.intro").play()
end

function pause()
    Util.Log("main.lua: paused")
end

function resume()
    Util.Log("main.lua: resumed")
end
