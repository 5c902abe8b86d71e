-- Uploads each by a player never seen before, so every one is stored: what the store itself can take.
local threads = 0

function setup(thread)
  threads = threads + 1
  thread:set("tid", threads)
end

function init(args)
  math.randomseed(tid * 7919 + os.time())
  wrk.method = "POST"
  wrk.headers["Content-Type"] = "application/x-www-form-urlencoded"
  count = 0
  run = math.random(0, 99999)
end

function request()
  count = count + 1
  local body = string.format("id=n%02d%05d%07d&mode_id=2&score=%d&play_time=100&platform=LinuxPlayer", tid, run, count, math.random(0, 150))
  return wrk.format(nil, "/Rank/Sable417/Sable417.php", nil, body)
end
