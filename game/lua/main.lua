-- Entry script: the shell runs this file and calls main().
local login = require "logic.login"
local item = require "database.item"

function main()
    print("main.lua is running")
    login.show(item)
end
